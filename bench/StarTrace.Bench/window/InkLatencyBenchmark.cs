using System.Diagnostics;
using StarTrace.Tooling;

namespace StarTrace.Bench.Window;

/// <summary>
/// Ink latency in the real window: the pointer held down and moved by real X events (XTEST) in steps of 40 pixels
/// along rows of the demo scene, and the time from each move to the screen's pixel under the pointer changing,
/// read back from the X server. The yardstick is the bare raylib window of the same build drawing a dot at the
/// pointer, launched alternately with the game under the same Xvfb. Goal: worst at most 25 ms over at least 100
/// moves, median no worse than the bare window's.
/// </summary>
public static class InkLatencyBenchmark
{
    private const int Rounds = 2;
    private const int Step = 40, FirstX = 160, LastX = 1120;
    // Clear of the demo's star, which is drawn over the ink: it shuttles along y = 126..220 for its first 4.8 s, then rests there.
    private static readonly int[] Rows = [100, 230, 310, 390, 470];
    private const double WorstGoalMs = 25, GiveUpMs = 500;

    public static int Run()
    {
        using var display = PrivateXvfb.Start(firstDisplay: 170);
        var data = Directory.CreateTempSubdirectory("startrace-bench-").FullName;
        try
        {
            var game = new List<double>();
            var bare = new List<double>();
            int gameMissed = 0, bareMissed = 0;
            for (int round = 0; round < Rounds; round++)
            {
                bareMissed += Measure(display.Name, bare, "--bare-window");
                gameMissed += Measure(display.Name, game, "--scene", "demo", "--data-dir", data);
            }
            double gameMedian = WindowRun.Median(game), bareMedian = WindowRun.Median(bare);
            double gameWorst = game.Max(), bareWorst = bare.Max();
            Console.WriteLine($"ink latency, X pointer event to pixels, game (demo scene): {game.Count} moves, median {gameMedian:0.0} ms, worst {gameWorst:0.0} ms, 95th percentile {Percentile(game, 0.95):0.0} ms, {gameMissed} moves never seen (goal: worst <= {WorstGoalMs}, median <= the bare window's)");
            Console.WriteLine($"bare window drawing a dot at the pointer: {bare.Count} moves, median {bareMedian:0.0} ms, worst {bareWorst:0.0} ms, 95th percentile {Percentile(bare, 0.95):0.0} ms, {bareMissed} moves never seen");
            bool met = gameWorst <= WorstGoalMs && gameMedian <= bareMedian && gameMissed == 0;
            return met ? 0 : 1;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>One launch: row by row, press at the row's start, then step along it; returns the moves whose pixel never changed.</summary>
    private static int Measure(string display, List<double> latencies, params string[] args)
    {
        using var run = WindowRun.Start(display, args);
        using var x = new XScreen(display);
        Thread.Sleep(1500);
        var random = new Random(3);
        int missed = 0;
        foreach (int y in Rows)
        {
            x.Move(FirstX, y);
            Thread.Sleep(100);
            x.Button(down: true);
            Thread.Sleep(200);
            for (int px = FirstX + Step; px <= LastX; px += Step)
            {
                uint before = x.Pixel(px, y);
                var clock = Stopwatch.StartNew();
                x.Move(px, y);
                while (x.Pixel(px, y) == before && clock.Elapsed.TotalMilliseconds < GiveUpMs) Thread.Sleep(1);
                double ms = clock.Elapsed.TotalMilliseconds;
                if (ms >= GiveUpMs) missed++;
                else latencies.Add(ms);
                // Moves land at any moment of the window's frame, as a hand's do.
                Thread.Sleep(30 + random.Next(30));
            }
            x.Button(down: false);
            Thread.Sleep(200);
        }
        return missed;
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }
}
