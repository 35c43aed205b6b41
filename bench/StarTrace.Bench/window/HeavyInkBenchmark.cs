using StarTrace.Bench.Startup;
using StarTrace.Tooling;

namespace StarTrace.Bench.Window;

/// <summary>
/// Frames a second in the real window while a stroke is being drawn over 0, 25 000 and 100 000 finished ink
/// segments (laid by the script's ink command on the demo scene, which lets one draw anywhere). The window draws only
/// frames whose picture changed, at most 60 a second. One stroke, held down throughout, snakes along three rows of
/// the screen, moved 9 pixels by the script before every frame, so every frame adds to the ink whatever the rate;
/// the program's once-a-second draw counts while it is held give the rate. The pen is not lifted in between: the
/// frames where it lifts and lands change nothing on screen, rightly draw nothing, and would read as lost frames.
/// Goal: 60 frames a second at 100 000 segments. Also the resident memory while drawing.
/// </summary>
public static class HeavyInkBenchmark
{
    private const int Rounds = 3;
    private const double FpsGoal = 60, Slack = 0.5;

    /// <summary>Steps that divide every leg of the path exactly, so that no move is shorter than the ink's spacing.</summary>
    private const int Step = 9, Left = 100, Right = 1180;
    private static readonly int[] Rows = [300, 417, 534];

    /// <summary>The pointer's place before each frame of the stroke: right along the first row, down, left, down, right.</summary>
    private static List<(int X, int Y)> StrokePath()
    {
        var path = new List<(int X, int Y)>();
        int x = Left, y = Rows[0];
        for (int row = 0; row < Rows.Length; row++)
        {
            while (y < Rows[row]) path.Add((x, y += Step));
            int target = row % 2 == 0 ? Right : Left;
            while (x != target) path.Add((x += Math.Sign(target - x) * Step, y));
        }
        return path;
    }

    public static int Run()
    {
        using var display = PrivateXvfb.Start(firstDisplay: 160);
        var work = Directory.CreateTempSubdirectory("startrace-bench-").FullName;
        try
        {
            bool met = true;
            var path = StrokePath();
            // The stroke lasts at least this long, one move a frame at 60 frames a second at most.
            double strokeSeconds = path.Count / FpsGoal;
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
                        $"move {Left} {Rows[0]}",
                        "down",
                        .. path.Select(p => $"move {p.X} {p.Y}"),
                        "up",
                        "quit",
                    ]);
                    using var run = WindowRun.Start(display.Name, "--scene", "demo", "--data-dir", Path.Combine(work, "data"), "--script", script);
                    var sampler = Task.Run(() =>
                    {
                        // Resident memory sampled in the drag's middle.
                        Thread.Sleep(TimeSpan.FromSeconds(3 + 1 + strokeSeconds / 2));
                        try { return ProcFs.ResidentKiB(run.Process.Id); } catch (Exception e) when (e is IOException or InvalidOperationException) { return 0; }
                    });
                    double end = run.WaitForExit(TimeSpan.FromSeconds(120));
                    rates.Add(run.DrawsPerSecond(end - strokeSeconds + Slack, end - Slack));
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
