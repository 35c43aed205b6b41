namespace StarTrace.Runtime.Scenes.Loading;

/// <summary>
/// Resolves references against a parsed tree through <see cref="ScenePath"/>, as <see cref="BuildContext"/> does against built objects:
/// from the scene roots (first root of that name under which the path exists), or from an ancestor of the object being checked.
/// </summary>
internal sealed class ReferenceScope
{
    private readonly IReadOnlyList<Blueprint> _sceneRoots;
    private readonly List<Blueprint> _chain = new();

    public ReferenceScope(IReadOnlyList<Blueprint> sceneRoots) => _sceneRoots = sceneRoots;

    /// <summary>The path of the object being checked, for messages.</summary>
    public string Path => string.Join('/', _chain.Select(b => b.Name));

    /// <summary>Checks every loader binding of the trees, depth first.</summary>
    public void CheckAll(IEnumerable<Blueprint> roots)
    {
        foreach (var root in roots) Walk(root);
    }

    private void Walk(Blueprint node)
    {
        _chain.Add(node);
        foreach (var c in node.Components)
            foreach (var f in c.Fields)
                if (f is MemberBinding mb) mb.Check(this);
        foreach (var child in node.Children) Walk(child);
        _chain.RemoveAt(_chain.Count - 1);
    }

    public Blueprint? Resolve(PathAnchor anchor, string path)
    {
        if (anchor.FromSceneRoots) return ScenePath.FromRoots(_sceneRoots, path);
        int index = _chain.Count - 1 - anchor.LevelsUp;
        if (index < 0) return null;
        return path == "." ? _chain[index] : ScenePath.Below(_chain[index], path);
    }
}
