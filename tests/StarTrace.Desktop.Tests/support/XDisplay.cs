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
