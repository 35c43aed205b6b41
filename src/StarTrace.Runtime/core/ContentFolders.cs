namespace StarTrace.Runtime;

/// <summary>The content folder's layout: the one place that names its folders and says where a named file is.</summary>
public static class ContentFolders
{
    public const string Scenes = "scenes";
    public const string Templates = "templates";
    public const string Images = "images";
    public const string Sounds = "sounds";
    public const string Fonts = "fonts";

    /// <summary>The string tables, one "&lt;language&gt;.json" each; spoken clips are in <see cref="Sounds"/>/&lt;language&gt;.</summary>
    public const string Strings = "strings";

    /// <summary>A folder of the content, such as <see cref="Images"/>.</summary>
    public static string Folder(string contentRoot, string folder) => Path.Combine(contentRoot, folder);

    /// <summary>
    /// The full path of a file in a content folder; null when it would fall outside the folder. Names from content and
    /// the command line pass <see cref="ContentFileName.IsPlain"/> first.
    /// </summary>
    public static string? FileOf(string contentRoot, string folder, string fileName)
    {
        var dir = Path.GetFullPath(Folder(contentRoot, folder));
        var full = Path.GetFullPath(Path.Combine(dir, fileName));
        return full.StartsWith(dir + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>The file of the scene <paramref name="name"/>; null when the name is not a plain scene name.</summary>
    public static string? SceneFile(string contentRoot, string name) => ContentFileName.IsPlain(name) ? FileOf(contentRoot, Scenes, name + ".json") : null;

    public static bool HasScene(string contentRoot, string name) => SceneFile(contentRoot, name) is { } path && File.Exists(path);
}
