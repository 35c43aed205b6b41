namespace StarTrace.Runtime;

/// <summary>
/// The one walk behind the world's lookups: live objects active in the hierarchy, depth first, children in order;
/// an inactive or destroyed object hides its whole subtree. Visitors are structs, so a lookup allocates nothing
/// beyond the list it may fill.
/// </summary>
internal static class ActiveTree
{
    public interface IVisitor
    {
        /// <summary>Looks at one object; true ends the walk.</summary>
        bool Visit(SceneObject o);
    }

    public static void Walk<TVisitor>(IReadOnlyList<SceneObject> roots, ref TVisitor visitor) where TVisitor : struct, IVisitor
    {
        for (int i = 0; i < roots.Count; i++)
            if (Walk(roots[i], ref visitor)) return;
    }

    private static bool Walk<TVisitor>(SceneObject o, ref TVisitor visitor) where TVisitor : struct, IVisitor
    {
        if (!o.IsAlive || !o.ActiveInHierarchy) return false;
        if (visitor.Visit(o)) return true;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            if (Walk(children[i], ref visitor)) return true;
        return false;
    }

    public struct FirstWithTag(string tag) : IVisitor
    {
        public SceneObject? Found;

        public bool Visit(SceneObject o)
        {
            if (o.Tag != tag) return false;
            Found = o;
            return true;
        }
    }

    public struct FirstWithName(string name) : IVisitor
    {
        public SceneObject? Found;

        public bool Visit(SceneObject o)
        {
            if (o.Name != name) return false;
            Found = o;
            return true;
        }
    }

    public readonly struct AllWithTag(string tag, List<SceneObject> into) : IVisitor
    {
        public List<SceneObject> Into => into;

        public bool Visit(SceneObject o)
        {
            if (o.Tag == tag) into.Add(o);
            return false;
        }
    }

    /// <summary>The first live component of kind <typeparamref name="T"/> (that matches, when a match is given).</summary>
    public struct FirstComponent<T>(Func<T, bool>? match) : IVisitor where T : class
    {
        public T? Found;

        public bool Visit(SceneObject o)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not T t || !comps[i].IsAlive || (match != null && !match(t))) continue;
                Found = t;
                return true;
            }
            return false;
        }
    }

    public readonly struct AllComponents<T>(List<T> into) : IVisitor where T : class
    {
        public List<T> Into => into;

        public bool Visit(SceneObject o)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t && comps[i].IsAlive) into.Add(t);
            return false;
        }
    }
}
