using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Ui;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Runtime.Tests.Scenes;

/// <summary>Content sources for tests: the checked-in fixture folder, or a scratch folder of files written by the test.</summary>
internal static class Content
{
    public static string FixtureRoot => Path.Combine(AppContext.BaseDirectory, "fixtures", "content");

    public static ComponentKinds Kinds() =>
        new ComponentKinds().Register(typeof(Gauge)).Register(typeof(Canvas)).Register(typeof(TextLabel))
            .Register(typeof(UiRect)).Register(typeof(Button)).Register(typeof(OrthoCamera)).Register(typeof(SpriteRenderer));

    public static ContentSceneSource Fixture() => new(FixtureRoot, Kinds());
}

/// <summary>A content folder in the temp directory, removed afterwards.</summary>
internal sealed class ScratchContent : IDisposable
{
    public ScratchContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "startrace-content-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "templates"));
    }

    public string Root { get; }

    /// <summary>Writes a file at a path relative to the content folder, such as "scenes/a.json".</summary>
    public ScratchContent Write(string relative, string text)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public ScratchContent Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return this;
    }

    public ContentSceneSource Source() => new(Root, Content.Kinds());

    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(Root)!, recursive: true); }
        catch (IOException) { }
    }
}
