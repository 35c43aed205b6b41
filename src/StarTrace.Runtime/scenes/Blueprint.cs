namespace StarTrace.Runtime.Scenes;

/// <summary>
/// A parsed object tree (from a scene or template file) that can be built into live objects any number of times.
/// References inside it are resolved when it is built, against the objects of that build.
/// </summary>
public sealed class Blueprint : IPathNode<Blueprint>
{
    public required string Name { get; init; }
    public string Tag { get; init; } = SceneObject.Untagged;
    public bool Active { get; init; } = true;
    public Placement Placement { get; init; } = Placement.Identity;
    public List<ComponentBlueprint> Components { get; init; } = new();
    public List<Blueprint> Children { get; init; } = new();

    /// <summary>The file it came from, for error messages.</summary>
    public string Source { get; init; } = "(code)";

    IReadOnlyList<Blueprint> IPathNode<Blueprint>.Children => Children;
    bool IPathNode<Blueprint>.IsOnPath => true;
}

/// <summary>One component of a blueprint: its kind and the fields the file sets.</summary>
public sealed class ComponentBlueprint
{
    public required Type Kind { get; init; }
    public required Func<Component> Create { get; init; }
    public List<FieldBinding> Fields { get; init; } = new();
}

/// <summary>Sets one field of a freshly built component; references are resolved through the <see cref="BuildContext"/>.</summary>
public abstract class FieldBinding
{
    public required string Field { get; init; }
    public abstract void Apply(Component target, BuildContext context);
}

/// <summary>A field binding given as code, for blueprints made in tests and generators.</summary>
public sealed class DelegateBinding : FieldBinding
{
    public required Action<Component, BuildContext> Setter { get; init; }
    public override void Apply(Component target, BuildContext context) => Setter(target, context);
}

/// <summary>A parsed scene: its name and root blueprints, in file order.</summary>
public sealed class SceneBlueprint
{
    public required string Name { get; init; }
    public List<Blueprint> Roots { get; init; } = new();
}
