/*
 * Builds blueprint trees in code: Obj and Comp make the nodes, and With, Inactive and Tagged chain
 * onto them. The setters given to Comp run later with a BuildContext, through which Path finds
 * other objects of the built tree.
 */
using StarTrace.Runtime;
using StarTrace.Runtime.Scenes;

namespace StarTrace.Game.Tests.Support;

/// <summary>Blueprints written in code, for scenes and templates that tests load by name.</summary>
public static class Build
{
    public static Blueprint Obj(string name, params ComponentBlueprint[] components) => new() { Name = name, Components = components.ToList() };

    /// <summary>
    /// Changes bp itself and returns it, unlike Inactive and Tagged, which return a new blueprint.
    /// </summary>
    public static Blueprint With(this Blueprint bp, params Blueprint[] children)
    {
        bp.Children.AddRange(children);
        return bp;
    }

    /// <summary>
    /// The new blueprint is given bp's own component and child lists, not copies of them.
    /// </summary>
    public static Blueprint Inactive(this Blueprint bp) => new()
    {
        Name = bp.Name,
        Tag = bp.Tag,
        Active = false,
        Placement = bp.Placement,
        Components = bp.Components,
        Children = bp.Children,
    };

    public static Blueprint Tagged(this Blueprint bp, string tag) => new()
    {
        Name = bp.Name,
        Tag = tag,
        Active = bp.Active,
        Placement = bp.Placement,
        Components = bp.Components,
        Children = bp.Children,
    };

    /// <summary>A component of kind <typeparamref name="T"/>, its fields set once the whole tree is built.</summary>
    public static ComponentBlueprint Comp<T>(Action<T, BuildContext>? set = null) where T : Component, new()
    {
        var cb = new ComponentBlueprint { Kind = typeof(T), Create = () => new T() };
        // One binding sets the whole component, so the type's name fills the field name.
        if (set != null) cb.Fields.Add(new DelegateBinding { Field = typeof(T).Name, Setter = (c, ctx) => set((T)c, ctx) });
        return cb;
    }

    public static SceneObject Path(this BuildContext ctx, string path) =>
        ctx.ResolvePath(path) ?? throw new InvalidOperationException($"nothing at '{path}'");
}
