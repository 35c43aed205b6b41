using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Storage;

namespace StarTrace.Game.Tests.Support;

/// <summary>
/// A headless world with its host, the log lines it writes and its stored settings (in memory unless given):
/// what every fixture of these tests starts from, over scenes built in the test or, as <see cref="RealGame"/>,
/// over the real content. Each one is a fresh run of the program.
/// </summary>
public class TestWorld : IDisposable
{
    /// <summary>A world over scenes built in the test; nothing is loaded yet.</summary>
    public TestWorld(ISceneSource scenes, StoredSettings? settings = null)
        : this(s => new World(scenes) { Settings = s }.WithContentStrings(), settings)
    {
    }

    /// <param name="create">Makes the world over the settings.</param>
    protected TestWorld(Func<StoredSettings, World> create, StoredSettings? settings)
    {
        Settings = settings ?? StoredSettings.InMemory();
        World = create(Settings);
        Log = World.Capture();
        Host = new HeadlessHost(World);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public MemoryLogSink Log { get; }
    public StoredSettings Settings { get; }

    public void Dispose()
    {
        World.Dispose();
        GC.SuppressFinalize(this);
    }
}
