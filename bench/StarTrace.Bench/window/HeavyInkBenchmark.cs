using StarTrace.Bench.Startup;
using StarTrace.Tooling;

namespace StarTrace.Bench.Window;

/// <summary>
/// The real window drawing a stroke over 0, 10 000, 100 000 and 300 000 finished ink segments (laid by the script's
/// ink command on the demo scene, which lets one draw anywhere), launches alternating between the counts. The
/// window draws only frames whose picture changed, at most 60 a second. One stroke, held down throughout, snakes
/// along three rows of the screen, moved 9 pixels by the script before every frame, so every frame adds to the ink
/// whatever the rate. The pen is not lifted in between: the frames where it lifts and lands change nothing on screen,
/// rightly draw nothing, and would read as lost frames.
/// While the stroke is drawn, the program's once-a-second draw counts give the frame rate, and its CPU time (every
/// thread, the software rasteriser's too) over the same seconds divided by the frames drawn gives the CPU a drawing
/// frame costs. Resident memory is sampled throughout; its growth a segment is the highest reading while the stroke
/// is drawn, less the same reading with no ink, over the segments laid.
/// Goals: 60 frames a second at every count; CPU a drawing frame at 300 000 segments at most 1.2 times the figure
/// with none; resident growth at most 300 bytes a segment at 100 000 and at 300 000.
/// </summary>
public static class HeavyInkBenchmark
{
    private const int Rounds = 3;
    private const double FpsGoal = 60, Slack = 0.5, CpuRatioGoal = 1.2, BytesGoal = 300;
    private static readonly int[] Counts = [0, 10_000, 100_000, 300_000];
    private static readonly int[] GrowthChecked = [100_000, 300_000];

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

    private sealed record Round(double Fps, double CpuMs, long DrawingKiB, long PeakKiB);

    public static int Run()
    {
        using var display = PrivateXvfb.Start(firstDisplay: 160);
        var work = Directory.CreateTempSubdirectory("startrace-bench-").FullName;
        try
        {
            var path = StrokePath();
            // The stroke lasts at least this long, one move a frame at 60 frames a second at most.
            double strokeSeconds = path.Count / FpsGoal;
            var rounds = Counts.ToDictionary(c => c, _ => new List<Round>());
            for (int round = 0; round < Rounds; round++)
                foreach (int segments in Counts)
                    rounds[segments].Add(OneRun(display.Name, work, segments, path, strokeSeconds));

            var none = Summary(rounds[0]);
            bool met = true;
            Console.WriteLine($"heavy ink, median of {Rounds} launches (range), load average {LoadAverage()}:");
            foreach (int segments in Counts)
            {
                var s = Summary(rounds[segments]);
                double cpuRatio = s.CpuMs / none.CpuMs;
                double perSegment = segments == 0 ? 0 : (s.DrawingKiB - none.DrawingKiB) * 1024.0 / segments;
                bool fpsMet = s.Fps >= FpsGoal - 1;
                bool cpuMet = segments != Counts[^1] || cpuRatio <= CpuRatioGoal;
                bool memMet = !GrowthChecked.Contains(segments) || perSegment <= BytesGoal;
                met &= fpsMet && cpuMet && memMet;
                Console.WriteLine($"  {segments,7} segments: {s.Fps:0.0} frames a second while drawing ({Range(rounds[segments], r => r.Fps, "0.0")}; goal {FpsGoal}), " +
                    $"CPU {s.CpuMs:0.00} ms a frame ({Range(rounds[segments], r => r.CpuMs, "0.00")}), {cpuRatio:0.00} times none{(segments == Counts[^1] ? $" (goal <= {CpuRatioGoal})" : "")}, " +
                    $"resident {s.DrawingKiB / 1024.0:0} MiB while drawing ({Range(rounds[segments], r => r.DrawingKiB / 1024.0, "0")}), peak {s.PeakKiB / 1024.0:0} MiB" +
                    (segments == 0 ? "" : $", {perSegment:0} bytes a segment{(GrowthChecked.Contains(segments) ? $" (goal <= {BytesGoal})" : "")}"));
            }
            Console.WriteLine(met ? "all heavy-ink goals met" : "a heavy-ink goal was missed");
            return met ? 0 : 1;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static Round OneRun(string display, string work, int segments, List<(int X, int Y)> path, double strokeSeconds)
    {
        string script = Path.Combine(work, "ink.txt");
        File.WriteAllLines(script,
        [
            "wait 1",
            segments > 0 ? $"ink {segments}" : "frames 1",
            // Finished strokes are taken into the ink layer once they have been still for a moment.
            "wait 4",
            $"move {Left} {Rows[0]}",
            "down",
            .. path.Select(p => $"move {p.X} {p.Y}"),
            "up",
            "quit",
        ]);
        string data = Path.Combine(work, "data");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        using var run = WindowRun.Start(display, "--scene", "demo", "--data-dir", data, "--script", script);
        var samples = new List<(double Seconds, long Ticks, long RssKiB)>();
        var sampler = Task.Run(() =>
        {
            try
            {
                while (!run.Process.HasExited)
                {
                    var sample = (run.Now, ProcFs.CpuTicks(run.Process.Id), ProcFs.ResidentKiB(run.Process.Id));
                    lock (samples) samples.Add(sample);
                    Thread.Sleep(50);
                }
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or FormatException) { }
        });
        double end = run.WaitForExit(TimeSpan.FromSeconds(180));
        sampler.Wait();
        double from = end - strokeSeconds + Slack, to = end - Slack;
        double fps = run.DrawsPerSecond(from, to);
        var inside = samples.Where(s => s.Seconds >= from && s.Seconds <= to).ToList();
        if (inside.Count < 2 || double.IsNaN(fps)) throw new InvalidOperationException($"too few readings while drawing over {segments} segments");
        double cpuSeconds = (inside[^1].Ticks - inside[0].Ticks) / ProcFs.TicksPerSecond;
        double frames = fps * (inside[^1].Seconds - inside[0].Seconds);
        return new Round(fps, 1000.0 * cpuSeconds / frames, inside.Max(s => s.RssKiB), samples.Max(s => s.RssKiB));
    }

    private static Round Summary(List<Round> rounds) => new(
        WindowRun.Median(rounds.Select(r => r.Fps).ToList()), WindowRun.Median(rounds.Select(r => r.CpuMs).ToList()),
        (long)WindowRun.Median(rounds.Select(r => (double)r.DrawingKiB).ToList()), (long)WindowRun.Median(rounds.Select(r => (double)r.PeakKiB).ToList()));

    private static string Range(List<Round> rounds, Func<Round, double> value, string format) =>
        $"{rounds.Min(value).ToString(format)}–{rounds.Max(value).ToString(format)}";

    internal static string LoadAverage() => File.ReadAllText("/proc/loadavg").Split(' ')[0];
}
