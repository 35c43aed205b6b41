using System.Diagnostics;
using System.Numerics;
using StarTrace.Game;
using StarTrace.Game.Activities;
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Storage;

namespace StarTrace.Bench.Play;

/// <summary>
/// Memory per finished ink segment, headless, with the game's own stroke template and physics: strokes of fifty
/// segments wander over the drawing area until 25 000 and 100 000 segments are down, and the managed heap after a
/// full collection is compared with the empty level. Also the simulation's own frame time at each count (drawing
/// is the window's part; the window draws finished strokes from its ink layer). Goal: at most 200 bytes a segment.
/// </summary>
public static class InkMemoryBenchmark
{
    private const int SegmentsPerStroke = 50;
    private const double BytesGoal = 200;

    public static int Run()
    {
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        using var world = GameSetup.CreateWorld(content, StoredSettings.InMemory());
        world.Scenes.LoadNow("Number0");
        var host = new HeadlessHost(world);
        host.Frames(10);
        var stroke = world.Templates.TryLoad("Stroke") ?? throw new InvalidOperationException("no Stroke template");
        var random = new Random(7);
        long empty = Heap();
        Console.WriteLine($"ink: level Number0, empty: managed heap {empty / 1048576.0:0.0} MiB, frame {FrameMs(host):0.00} ms");
        int drawn = 0;
        bool met = true;
        foreach (int target in new[] { 25_000, 100_000 })
        {
            while (drawn < target)
            {
                var line = world.Instantiate(stroke).GetComponent<Line>()!;
                var at = new Vector2(random.NextSingle() * 12f - 6f, random.NextSingle() * 8f - 4f);
                for (int i = 0; i <= SegmentsPerStroke; i++)
                {
                    at += new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 0.6f;
                    line.UpdateLine(at);
                }
                drawn += line.points!.Count - 1;
                host.Frame();
            }
            long heap = Heap();
            double perSegment = (heap - empty) / (double)drawn;
            met &= perSegment <= BytesGoal;
            Console.WriteLine($"ink: {drawn} finished segments: managed heap {heap / 1048576.0:0.0} MiB, {perSegment:0} bytes a segment (goal <= {BytesGoal}), frame {FrameMs(host):0.00} ms");
        }
        return met ? 0 : 1;
    }

    private static long Heap() => GC.GetTotalMemory(forceFullCollection: true);

    private static double FrameMs(HeadlessHost host)
    {
        var times = new double[60];
        for (int i = 0; i < times.Length; i++)
        {
            var clock = Stopwatch.StartNew();
            host.Frame();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times[times.Length / 2];
    }
}
