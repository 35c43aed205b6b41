using StarTrace.Game.Content;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Storage;
using StarTrace.Tests.Shared;
using StarTrace.Tools;
using Xunit.Abstractions;

namespace StarTrace.Game.Tests.Play;

/// <summary>
/// Random play over every scene, at simulated time: a few minutes here, the hour in the benchmarks
/// (StarTrace.Bench randomplay). Nothing may escape, nothing may be logged as an error, and what stays alive
/// must not grow with the time played.
/// </summary>
public sealed class RandomPlayTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Two_minutes_of_random_play_log_no_error_and_keep_the_live_objects_bounded(int seed)
    {
        using var data = new TempFolder();
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var root = Content.LevelListContentTests.ContentRoot;
        using var world = GameSetup.CreateWorld(root, StoredSettings.Open(data.Path, log));
        world.Log.AddSink(sink);
        GameSetup.AddDesktopBridge(world, _ => { }); // as the window does, with a clipboard that keeps nothing
        world.Scenes.LoadNow(GameSetup.FirstScene);
        var host = new HeadlessHost(world);
        var play = new RandomPlay(host, seed, RandomPlay.ScenesOf(root));

        play.PlayFor(60);
        int afterOneMinute = play.MostLiveObjects;
        play.PlayFor(60);

        output.WriteLine($"seed {seed}: {play.Actions} actions, {play.SceneJumps} scene jumps, {play.Frames} frames, at most {play.MostLiveObjects} live objects; scenes {string.Join(", ", play.ScenesSeen)}");
        var errors = sink.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Line).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        // Each scene has its own size; a second minute over the same scenes must not need more.
        Assert.InRange(play.MostLiveObjects, 1, Math.Max(afterOneMinute * 2, 2000));
    }
}
