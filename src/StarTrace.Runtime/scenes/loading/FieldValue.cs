using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace StarTrace.Runtime.Scenes.Loading;

/// <summary>Names a field as error messages do: the file it is written in and "Kind.Field".</summary>
internal readonly record struct BindingSite(string File, string Member)
{
    public SceneFileException Fail(string objectPath, string problem) => new($"{File}: {objectPath}: {Member}: {problem}");
}

/// <summary>
/// Where an "@path" starts. Paths in a scene file start at the scene roots; paths in a template file start at
/// the template root, reached by walking up from the object that holds the field, so they stay right wherever the
/// template's tree ends up (a copy, or a scene that includes it).
/// </summary>
internal readonly record struct PathAnchor(int LevelsUp)
{
    public static readonly PathAnchor SceneRoots = new(-1);
    public bool FromSceneRoots => LevelsUp < 0;
}

/// <summary>
/// A parsed field value. <see cref="Make"/> runs once per build and returns a fresh value, so two builds of one
/// blueprint never share a list or an object.
/// </summary>
internal abstract class FieldValue
{
    public abstract object? Make(Component holder, BuildContext context, BindingSite site);

    /// <summary>Checks references against the parsed tree, so a broken file fails when read rather than when built.</summary>
    public virtual void Check(ReferenceScope scope, BindingSite site) { }

    /// <summary>The site of item <paramref name="index"/> of a list value, as messages name it.</summary>
    protected static BindingSite ItemSite(BindingSite site, int index) => site with { Member = $"{site.Member} item {index}" };
}

/// <summary>An immutable value (number, text, enum, vector, colour, none), shared by every build.</summary>
internal sealed class ConstantValue(object? value) : FieldValue
{
    public object? Value { get; } = value;
    public override object? Make(Component holder, BuildContext context, BindingSite site) => Value;
}

/// <summary>"@path": an object, or the component of <see cref="ComponentKind"/> on it.</summary>
internal sealed class ObjectReference(PathAnchor anchor, string path, Type? componentKind) : FieldValue
{
    public PathAnchor Anchor { get; } = anchor;
    public string Path { get; } = path;
    public Type? ComponentKind { get; } = componentKind;

    public override object? Make(Component holder, BuildContext context, BindingSite site)
    {
        var target = Resolve(holder.Object, context)
            ?? throw site.Fail(holder.Object.Path, $"the reference '@{Path}' finds no object");
        if (ComponentKind == null) return target;
        return target.GetComponent(ComponentKind)
            ?? throw site.Fail(holder.Object.Path, $"the reference '@{Path}' finds '{target.Path}', which has no {ComponentKind.Name}");
    }

    private SceneObject? Resolve(SceneObject holder, BuildContext context)
    {
        if (Anchor.FromSceneRoots) return context.ResolvePath(Path);
        var anchor = holder;
        for (int i = 0; i < Anchor.LevelsUp && anchor != null; i++) anchor = anchor.Parent;
        if (anchor == null) return null;
        return Path == "." ? anchor : anchor.Find(Path);
    }

    public override void Check(ReferenceScope scope, BindingSite site)
    {
        var target = scope.Resolve(Anchor, Path)
            ?? throw site.Fail(scope.Path, $"the reference '@{Path}' finds no object");
        if (ComponentKind != null && !target.Components.Any(c => ComponentKind.IsAssignableFrom(c.Kind)))
            throw site.Fail(scope.Path, $"the reference '@{Path}' finds an object without a {ComponentKind.Name}");
    }
}

/// <summary>"$Name": a template, loaded through the world's template cache when built.</summary>
internal sealed class TemplateReference(string name) : FieldValue
{
    public string Name { get; } = name;

    public override object? Make(Component holder, BuildContext context, BindingSite site) =>
        context.ResolveTemplate(Name) ?? throw site.Fail(holder.Object.Path, $"the template '${Name}' could not be loaded");
}

/// <summary>A JSON array read into a new array or list for each build.</summary>
internal sealed class ListValue(Type collectionType, Type elementType, FieldValue[] items) : FieldValue
{
    public override object? Make(Component holder, BuildContext context, BindingSite site)
    {
        if (collectionType.IsArray)
        {
            var array = NewArray(elementType, items.Length);
            for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Make(holder, context, ItemSite(site, i)), i);
            return array;
        }
        var list = NewList(collectionType);
        for (int i = 0; i < items.Length; i++) list.Add(items[i].Make(holder, context, ItemSite(site, i)));
        return list;
    }

    public override void Check(ReferenceScope scope, BindingSite site)
    {
        for (int i = 0; i < items.Length; i++) items[i].Check(scope, ItemSite(site, i));
    }

    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Element types of component fields are kept whole by the desktop build.")]
    private static Array NewArray(Type elementType, int length) => Array.CreateInstance(elementType, length);

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "List types of component fields are kept whole by the desktop build.")]
    private static IList NewList(Type listType) => (IList)Activator.CreateInstance(listType)!;
}

/// <summary>A JSON object read into a new instance for each build, member by member in file order.</summary>
internal sealed class ObjectValue(Func<object> create, IReadOnlyList<(BoundMember Member, FieldValue Value)> members) : FieldValue
{
    public override object? Make(Component holder, BuildContext context, BindingSite site)
    {
        // A struct is boxed once here and filled in its box, so the members' setters reach the instance returned.
        var instance = create();
        foreach (var (member, value) in members) member.Set(instance, value.Make(holder, context, site));
        return instance;
    }

    public override void Check(ReferenceScope scope, BindingSite site)
    {
        foreach (var (_, value) in members) value.Check(scope, site);
    }
}
