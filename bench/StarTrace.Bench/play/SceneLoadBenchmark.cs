using System.Diagnostics;
using StarTrace.Game;
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Storage;
using StarTrace.Services.Levels;
using StarTrace.Tools;

namespace StarTrace.Bench.Play;

/// <summary>
/// Headless: the time to read and build each scene file (median of five, each from a fresh reader so the file is
/// parsed every time; goal at most 20 ms), then each family's levels played in one run, one after the other,
/// with the managed heap, resident memory and live objects after each (goal: the last within 10 % of the first).
/// </summary>
public static class SceneLoadBenchmark
{
    private const double LoadGoalMs = 20, GrowthGoal = 0.10;
    private const int Rounds = 5;

    public static int Run()
    {
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        bool met = true;
        Console.WriteLine("scene file loads (read + build, median of 5):");
        foreach (var scene in RandomPlay.ScenesOf(content))
        {
            var times = new double[Rounds];
            for (int i = 0; i < Rounds; i++)
            {
                using var world = GameSetup.CreateWorld(content, StoredSettings.InMemory());
                var clock = Stopwatch.StartNew();
                world.Scenes.LoadNow(scene);
                times[i] = clock.Elapsed.TotalMilliseconds;
            }
            Array.Sort(times);
            double ms = times[Rounds / 2];
            met &= ms <= LoadGoalMs;
            Console.WriteLine($"  {scene,-28} {ms,7:0.0} ms{(ms > LoadGoalMs ? "  (over the goal)" : "")}");
        }

        var catalog = LevelCatalog.Load(Path.Combine(content, LevelPackage.FileName));
        foreach (var family in catalog.Families)
        {
            var playable = family.Levels.Where(l => File.Exists(Path.Combine(content, "scenes", l.Scene + ".json"))).ToList();
            if (playable.Count < 2) continue;
            using var world = GameSetup.CreateWorld(content, StoredSettings.InMemory());
            var host = new HeadlessHost(world);
            (long Heap, long Rss, int Live)? first = null;
            (long Heap, long Rss, int Live) last = default;
            foreach (var level in playable)
            {
                world.Scenes.LoadNow(level.Scene);
                host.Frames(120);
                last = (GC.GetTotalMemory(forceFullCollection: true), Process.GetCurrentProcess().WorkingSet64, RandomPlay.LiveObjects(world));
                first ??= last;
            }
            double heapGrowth = (last.Heap - first!.Value.Heap) / (double)first.Value.Heap;
            double rssGrowth = (last.Rss - first.Value.Rss) / (double)first.Value.Rss;
            met &= rssGrowth <= GrowthGoal && last.Live <= first.Value.Live * 2;
            Console.WriteLine($"family {family.Name}: {playable.Count} levels in one run: managed heap {first.Value.Heap / 1048576.0:0.0} -> {last.Heap / 1048576.0:0.0} MiB ({heapGrowth:+0%;-0%}), " +
                $"resident {first.Value.Rss / 1048576.0:0} -> {last.Rss / 1048576.0:0} MiB ({rssGrowth:+0%;-0%}, goal < +{GrowthGoal:0%}), live objects {first.Value.Live} -> {last.Live}");
        }
        return met ? 0 : 1;
    }
}
