namespace StarTrace.Runtime.Scenes;

/// <summary>What a field binding may resolve while a blueprint is being built: objects by path within the build, and templates.</summary>
public sealed class BuildContext
{
    private readonly IReadOnlyList<SceneObject> _roots;

    internal BuildContext(World world, IReadOnlyList<SceneObject> roots, bool isTemplate)
    {
        World = world;
        _roots = roots;
        IsTemplate = isTemplate;
    }

    public World World { get; }

    /// <summary>True while a template copy is built: paths start below the copy's root ("." is the root itself).</summary>
    public bool IsTemplate { get; }

    /// <summary>
    /// Resolves a path: in a scene, from the scene roots ("Canvas/Timer"); in a template, from the copy's root
    /// ("." for the root, "Timer" for a child). Returns null when nothing is there.
    /// </summary>
    public SceneObject? ResolvePath(string path)
    {
        if (!IsTemplate) return ScenePath.FromRoots(_roots, path);
        var root = _roots[0];
        return path == "." || path.Length == 0 ? root : root.Find(path);
    }

    public Blueprint? ResolveTemplate(string name) => World.Templates.TryLoad(name);
}
