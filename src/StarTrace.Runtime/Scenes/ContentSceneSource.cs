namespace StarTrace.Runtime.Scenes;

/// <summary>Scenes and templates read from the content folder's JSON files (content/scenes, content/templates).</summary>
public sealed class ContentSceneSource : ISceneSource
{
    public ContentSceneSource(string contentRoot, ComponentKinds kinds)
    {
        ContentRoot = contentRoot;
        Kinds = kinds;
    }

    public string ContentRoot { get; }
    public ComponentKinds Kinds { get; }

    /// <summary>Walks up from <paramref name="start"/> to the first folder holding content/scenes; null when none does.</summary>
    public static string? FindContentRoot(string start)
    {
        for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (Directory.Exists(Path.Combine(c, "scenes"))) return c;
        }
        return null;
    }

    public bool HasScene(string name) => throw new NotImplementedException();
    public SceneBlueprint ReadScene(string name) => throw new NotImplementedException();
    public bool HasTemplate(string name) => throw new NotImplementedException();
    public Blueprint ReadTemplate(string name) => throw new NotImplementedException();
}
