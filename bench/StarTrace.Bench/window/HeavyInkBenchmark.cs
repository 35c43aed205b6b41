using StarTrace.Bench.Startup;
using StarTrace.Tooling;

namespace StarTrace.Bench.Window;

/// <summary>
/// Frames a second in the real window while a stroke is being drawn over 0, 25 000 and 100 000 finished ink
/// segments (laid by the script's ink command on the demo scene, which lets one draw anywhere). The window draws only
/// frames whose picture changed, at most 60 a second; three quick strokes across the screen (9 pixels a frame, so
/// that every frame adds to the ink) make every frame change, and the program's once-a-second draw counts over them
/// give the rate. Goal: 60 frames a second at 100 000 segments. Also the resident memory while drawing.
/// </summary>
public static class HeavyInkBenchmark
{
    private const int Rounds = 3;
    private const double DragSeconds = 2, FpsGoal = 60, Slack = 0.5;
    private static readonly int[] DragRows = [300, 420, 540];

    public static int Run()
    {
        using var display = PrivateXvfb.Start(firstDisplay: 160);
        var work = Directory.CreateTempSubdirectory("startrace-bench-").FullName;
        try
        {
            bool met = true;
            foreach (int segments in new[] { 0, 25_000, 100_000 })
            {
                var rates = new List<double>();
                long rss = 0;
                for (int round = 0; round < Rounds; round++)
                {
                    string script = Path.Combine(work, "ink.txt");
                    File.WriteAllLines(script,
                    [
                        "wait 1",
                        segments > 0 ? $"ink {segments}" : "frames 1",
                        // Finished strokes are taken into the ink layer once they have been still for a moment.
                        "wait 2",
                        .. DragRows.Select(y => $"drag 100 {y} 1180 {y} {DragSeconds}"),
                        "quit",
                    ]);
                    using var run = WindowRun.Start(display.Name, "--scene", "demo", "--data-dir", Path.Combine(work, "data"), "--script", script);
                    var sampler = Task.Run(() =>
                    {
                        // Resident memory sampled in the drag's middle.
                        Thread.Sleep(TimeSpan.FromSeconds(3 + 1 + DragRows.Length * DragSeconds / 2));
                        try { return ProcFs.ResidentKiB(run.Process.Id); } catch (Exception e) when (e is IOException or InvalidOperationException) { return 0; }
                    });
                    double end = run.WaitForExit(TimeSpan.FromSeconds(120));
                    rates.Add(run.DrawsPerSecond(end - DragRows.Length * DragSeconds + Slack, end - Slack));
                    rss = Math.Max(rss, sampler.Result);
                }
                double fps = WindowRun.Median(rates);
                if (segments == 100_000) met = fps >= FpsGoal - 1;
                Console.WriteLine($"heavy ink: {segments} finished segments: {fps:0.0} frames a second while drawing (median of {Rounds}: {string.Join(", ", rates.Select(r => r.ToString("0.0")))}), resident {rss / 1024.0:0} MiB{(segments == 100_000 ? $" (goal {FpsGoal})" : "")}");
            }
            return met ? 0 : 1;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
