/*
 * Sets up an in-memory world for level tests. The constructor fills a scene source, builds the
 * world on it, then attaches the log sink and host before installing the package parsed from the
 * two-family catalogue. Disposing this object disposes the world.
 */
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Storage;
using StarTrace.Services.Levels;

namespace StarTrace.Services.Tests.Levels;

/// <summary>A world whose scenes are the ones <see cref="LevelCatalogTests.TwoFamilies"/> names, each empty unless given.</summary>
internal sealed class LevelWorld : IDisposable
{
    public LevelWorld(StoredSettings? settings = null, Action<MemorySceneSource>? scenes = null, string[]? missingScenes = null)
    {
        var source = new MemorySceneSource();
        foreach (var name in new[] { "GridScene", "NumbersScreen", "ArabicScreen", "Number0", "Number1", "N2", "ArabicNumber0", "menu" })
            if (missingScenes?.Contains(name) != true) source.AddScene(name, new Blueprint { Name = "Root" });
        // Runs after the default scenes are added, so the callback receives a source that already
        // holds them, less those in missingScenes.
        scenes?.Invoke(source);
        World = new World(source) { Settings = settings ?? StoredSettings.InMemory() };
        // Attached before the package is installed, so errors logged during installation also
        // reach Errors.
        World.Log.AddSink(Log);
        Host = new HeadlessHost(World);
        Package = LevelPackage.Install(World, LevelCatalog.Parse(LevelCatalogTests.TwoFamilies, "levels.json"));
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public LevelPackage Package { get; }
    public MemoryLogSink Log { get; } = new();

    public IEnumerable<string> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Line);

    public void Dispose() => World.Dispose();
}
