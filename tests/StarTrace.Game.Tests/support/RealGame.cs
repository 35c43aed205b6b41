using StarTrace.Game.Tests.Content;
using StarTrace.Runtime;
using StarTrace.Runtime.Storage;

namespace StarTrace.Game.Tests.Support;

/// <summary>
/// The real game over the real content, headless, started on one scene as a run of the program starts: the one
/// start for the tests of the content. Nothing else is set up; a test opens further scenes itself.
/// </summary>
public sealed class RealGame : TestWorld
{
    /// <param name="frames">Frames to run once the scene is in; one lets every component start.</param>
    /// <param name="beforeOpen">What the test adds to the world before its first scene opens (an advertising SDK…).</param>
    /// <param name="systemLanguage">The system locale's language, which a first start takes.</param>
    public RealGame(string scene = GameSetup.FirstScene, StoredSettings? settings = null, int frames = 1, Action<World>? beforeOpen = null, string? systemLanguage = null)
        : base(s => GameSetup.CreateWorld(LevelListContentTests.ContentRoot, s, systemLanguage), settings)
    {
        beforeOpen?.Invoke(World);
        Open(scene, frames);
    }

    /// <summary>Replaces the running scene at once and runs <paramref name="frames"/> frames.</summary>
    public void Open(string scene, int frames = 1)
    {
        World.Scenes.LoadNow(scene);
        Host.Frames(frames);
    }

    /// <summary>Runs frames until every background load asked for is in; the reads run on worker threads.</summary>
    public void RunUntilLoaded() => Assert.True(Host.RunUntilLoaded(), "the background load never finished");
}
