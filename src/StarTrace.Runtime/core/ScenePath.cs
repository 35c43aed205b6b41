namespace StarTrace.Runtime;

/// <summary>A node that paths of names walk through: a live object, or a parsed blueprint before it is built.</summary>
internal interface IPathNode<T> where T : class, IPathNode<T>
{
    string Name { get; }
    IReadOnlyList<T> Children { get; }

    /// <summary>False for nodes a path must step over (destroyed objects).</summary>
    bool IsOnPath { get; }
}

/// <summary>
/// The one lookup for paths of names such as "Canvas/Panel/OK", for live objects and parsed blueprints alike.
/// Each step takes the first child of that name; it walks spans, as animation tracks look targets up every frame.
/// </summary>
internal static class ScenePath
{
    /// <summary>From the scene roots: the first root of the path's first name under which the rest is found.</summary>
    public static T? FromRoots<T>(IReadOnlyList<T> roots, ReadOnlySpan<char> path) where T : class, IPathNode<T>
    {
        int slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.IsOnPath || !first.SequenceEqual(root.Name)) continue;
            if (slash < 0) return root;
            var found = Below(root, path[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The descendant of <paramref name="from"/> at the path; null when a step finds no child of that name.</summary>
    public static T? Below<T>(T from, ReadOnlySpan<char> path) where T : class, IPathNode<T>
    {
        var node = from;
        while (true)
        {
            int slash = path.IndexOf('/');
            var part = slash < 0 ? path : path[..slash];
            T? next = null;
            var children = node.Children;
            for (int i = 0; i < children.Count; i++)
                if (children[i].IsOnPath && part.SequenceEqual(children[i].Name)) { next = children[i]; break; }
            if (next == null) return null;
            if (slash < 0) return next;
            node = next;
            path = path[(slash + 1)..];
        }
    }
}
