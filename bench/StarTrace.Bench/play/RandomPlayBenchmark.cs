using System.Diagnostics;
using System.Globalization;
using StarTrace.Game;
using StarTrace.Game.Content;
using StarTrace.Game.GrownUps;
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Storage;
using StarTrace.Services.Ads;
using StarTrace.Tools;

namespace StarTrace.Bench.Play;

/// <summary>
/// An hour (or the minutes given) of random play in the headless host at simulated time, over every scene, with
/// the settings written to a real file. Goals: no exception, no error line, live objects and memory bounded.
/// With --adverts-off the grown-ups have turned the adverts off and the demo ad network fills every advert asked
/// for: the goal is then also that none is asked for, made or shown in the whole play (the grown-ups' settings,
/// behind the parent gate, are left out of the scenes played).
/// Usage: randomplay [MINUTES] [SEED] [--adverts-off]
/// </summary>
public static class RandomPlayBenchmark
{
    public static int Run(string[] args)
    {
        bool advertsOff = args.Contains("--adverts-off");
        args = args.Where(a => a != "--adverts-off").ToArray();
        double minutes = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 60;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        string data = Path.Combine(Path.GetTempPath(), "startrace-randomplay-" + Guid.NewGuid().ToString("N"));

        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        int errors = 0;
        try
        {
            using var world = GameSetup.CreateWorld(content, StoredSettings.Open(data, log));
            world.Log.AddSink(sink);
            GameSetup.AddDesktopBridge(world, _ => { }); // as the window does, with a clipboard that keeps nothing
            DemoAdNetwork? network = null;
            if (advertsOff)
            {
                Household.Of(world)!.SetHomeInt(GrownUpChoices.Adverts.Key, 0);
                network = GameSetup.AddDemoAdNetwork(world, AdFill.Always, TimeSpan.Zero);
            }
            world.Scenes.LoadNow(GameSetup.FirstScene);
            var host = new HeadlessHost(world);
            var scenes = RandomPlay.ScenesOf(content).Where(s => !advertsOff || s != ContentNames.GrownUpsScene);
            var play = new RandomPlay(host, seed, scenes);
            var clock = Stopwatch.StartNew();
            long firstHeap = 0;
            Console.WriteLine($"randomplay: {minutes} simulated minutes, seed {seed}");
            for (int m = 1; m <= Math.Ceiling(minutes); m++)
            {
                play.PlayFor(60 * Math.Min(1, minutes - (m - 1)));
                if (m % 10 != 0 && m != (int)Math.Ceiling(minutes) && m != 1) continue;
                long heap = GC.GetTotalMemory(forceFullCollection: true);
                if (m == 1) firstHeap = heap;
                Console.WriteLine(
                    $"  minute {m,3}: {play.Frames,8} frames, {play.Actions,6} actions, {play.SceneJumps,4} scene jumps, " +
                    $"{RandomPlay.LiveObjects(world),4} live objects (most {play.MostLiveObjects}), managed heap {heap / 1048576.0:0.0} MiB, " +
                    $"resident {Process.GetCurrentProcess().WorkingSet64 / 1048576.0:0} MiB, {clock.Elapsed.TotalSeconds:0.0} s");
            }
            long lastHeap = GC.GetTotalMemory(forceFullCollection: true);
            errors = sink.Entries.Count(e => e.Level == LogLevel.Error);
            foreach (var e in sink.Entries.Where(e => e.Level == LogLevel.Error).Take(10)) Console.WriteLine("  error: " + e.Line);
            Console.WriteLine($"randomplay: {play.Frames} frames in {clock.Elapsed.TotalSeconds:0.0} s, {play.ScenesSeen.Count} scenes seen, " +
                $"{errors} error lines, managed heap {firstHeap / 1048576.0:0.0} -> {lastHeap / 1048576.0:0.0} MiB");
            if (network != null)
            {
                Console.WriteLine($"randomplay: adverts off: ad network started {(network.Initialized ? "yes" : "no")}, {network.Created} adverts made, " +
                    $"{network.LoadsStarted} loads asked for, {(network.Screen.FullScreen != null || network.Screen.Banner != null ? "one" : "none")} on screen at the end");
                if (network.Initialized || network.Created > 0 || network.LoadsStarted > 0) errors++;
            }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
        return errors == 0 ? 0 : 1;
    }
}
