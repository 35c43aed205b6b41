namespace StarTrace.Desktop.Tests.Support;

/// <summary>
/// A scene file written for one test into the content folder beside the program the tests start, so that
/// `--scene` finds it; removed afterwards. The name is made unique, so tests running at once never meet.
/// </summary>
internal sealed class TestScene : IDisposable
{
    private readonly string _path;

    private TestScene(string name, string path)
    {
        Name = name;
        _path = path;
    }

    public string Name { get; }

    public static TestScene Write(string name, string json)
    {
        name += Guid.NewGuid().ToString("N")[..8];
        string path = Path.Combine(AppContext.BaseDirectory, "content", "scenes", name + ".json");
        File.WriteAllText(path, json);
        return new TestScene(name, path);
    }

    public void Dispose() => File.Delete(_path);
}
