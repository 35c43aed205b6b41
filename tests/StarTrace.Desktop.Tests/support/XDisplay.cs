using StarTrace.Tooling;

namespace StarTrace.Desktop.Tests.Support;

/// <summary>A private Xvfb shared by the window tests, started on first use and stopped after them.</summary>
public sealed class XDisplay : IDisposable
{
    private PrivateXvfb? _server;
    private readonly Lazy<string> _name;

    public XDisplay() => _name = new Lazy<string>(Start);

    /// <summary>The display, such as ":93"; starting the server on first use.</summary>
    public string Name => _name.Value;

    /// <summary>Runs xdotool on this display and gives its output; the test fails if xdotool does.</summary>
    internal string Xdo(params string[] args)
    {
        var (exit, stdout, stderr) = Tools.Run("xdotool", args, Name);
        Assert.True(exit == 0, $"xdotool {string.Join(' ', args)} failed: {stderr}");
        return stdout;
    }

    /// <summary>A picture of <paramref name="window"/>, kept at <paramref name="path"/>.</summary>
    internal Shot Capture(string window, string path)
    {
        var (exit, _, stderr) = Tools.Run("import", ["-window", window, "png24:" + path], Name);
        Assert.True(exit == 0, $"import failed: {stderr}");
        return new Shot(path);
    }

    private string Start()
    {
        DisplayRequirements.Require();
        _server = PrivateXvfb.Start(firstDisplay: 90);
        return _server.Name;
    }

    public void Dispose() => _server?.Dispose();
}

[CollectionDefinition(Name)]
public sealed class XDisplayCollection : ICollectionFixture<XDisplay>
{
    public const string Name = "X display";
}
