/*
 * Turns parsed blueprints into detached live objects and returns the roots for the caller to
 * attach. BuildTree creates objects and components recursively, queueing field bindings in one
 * list shared by the whole build, and Bind then applies that list in order. Binding waits because
 * a reference may point to an object created later.
 */
namespace StarTrace.Runtime.Scenes;

/// <summary>Builds live objects from blueprints in two passes: the whole tree with its components first, then the field bindings.</summary>
internal static class BlueprintBuilder
{
    public static SceneObject Build(World world, Blueprint bp, string? rootName = null)
    {
        var bindings = new List<(Component, FieldBinding)>();
        var root = BuildTree(world, bp, null, bindings, rootName);
        // With isTemplate true, ResolvePath starts at this one root: "." gives the copy itself,
        // "Timer" its child.
        Bind(world, new[] { root }, isTemplate: true, bindings, bp.Source);
        return root;
    }

    public static List<SceneObject> BuildScene(World world, SceneBlueprint scene)
    {
        var bindings = new List<(Component, FieldBinding)>();
        var roots = new List<SceneObject>();
        foreach (var bp in scene.Roots) roots.Add(BuildTree(world, bp, null, bindings, null));
        Bind(world, roots, isTemplate: false, bindings, scene.Name);
        return roots;
    }

    private static SceneObject BuildTree(World world, Blueprint bp, SceneObject? parent, List<(Component, FieldBinding)> bindings, string? name)
    {
        // Only the top object can take rootName; the recursive calls pass null, so children keep
        // their blueprint names.
        var obj = world.CreateDetached(name ?? bp.Name, bp.Active);
        obj.Tag = bp.Tag;
        obj.Placement = bp.Placement;
        obj.SourceFile = bp.Source;
        if (parent != null) obj.AttachInitial(parent);
        foreach (var cb in bp.Components)
        {
            var c = cb.Create();
            obj.AddComponent(c);
            foreach (var f in cb.Fields) bindings.Add((c, f));
        }
        foreach (var child in bp.Children) BuildTree(world, child, obj, bindings, null);
        return obj;
    }

    private static void Bind(World world, IReadOnlyList<SceneObject> roots, bool isTemplate, List<(Component, FieldBinding)> bindings, string source)
    {
        var ctx = new BuildContext(world, roots, isTemplate);
        foreach (var (c, f) in bindings)
        {
            // A SceneFileException passes through unchanged; anything else is wrapped with the
            // object path and field, so callers can catch one type.
            try { f.Apply(c, ctx); }
            catch (SceneFileException) { throw; }
            catch (Exception e)
            {
                throw new SceneFileException($"{source}: {c.Object.Path}: {c.GetType().Name}.{f.Field}: {e.Message}", e);
            }
        }
    }
}
