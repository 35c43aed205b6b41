using System.Diagnostics;
using StarTrace.Bench.Window;
using StarTrace.Game.Content;
using StarTrace.Tooling;

namespace StarTrace.Bench.Startup;

/// <summary>
/// Starts the real program and a bare raylib window of the same build, under one private Xvfb, and compares:
/// time to the first frame on screen (target: at most 1.3 times the bare window), resident memory on the demo
/// scene (at most 1.2 times) and CPU on a still screen (at most 10 % of one core). Then the cost of screens at rest
/// whose animations keep running: a tracing level nobody touches (its idle loop and pulsing dot; at most 15 % of one
/// core) and the main menu (at most 5 %), with the redraws per second that cost.
/// </summary>
public static class StartupBenchmark
{
    private const int Rounds = 7;
    private const double StartRatioTarget = 1.3, MemoryRatioTarget = 1.2, IdleCpuTarget = 10.0;
    private const double LevelRestTarget = 15.0, MenuRestTarget = 5.0;

    public static int Run()
    {
        using var display = PrivateXvfb.Start(firstDisplay: 150);
        var data = Directory.CreateTempSubdirectory("startrace-bench-").FullName;
        string[] game = ["--scene", "demo", "--data-dir", data];
        string[] bare = ["--bare-window"];
        try
        {
            // One of each to warm the disk cache; not counted.
            Launch(display.Name, bare).Dispose();
            Launch(display.Name, game).Dispose();

            var bareTimes = new List<double>();
            var gameTimes = new List<double>();
            for (int i = 0; i < Rounds; i++)
            {
                using (var b = Launch(display.Name, bare)) bareTimes.Add(b.FirstFrameMs);
                using (var g = Launch(display.Name, game)) gameTimes.Add(g.FirstFrameMs);
            }
            double bareStart = WindowRun.Median(bareTimes), gameStart = WindowRun.Median(gameTimes);

            var (bareRss, bareCpu) = Steady(display.Name, bare);
            var (gameRss, gameCpu) = Steady(display.Name, game);

            double startRatio = gameStart / bareStart, memRatio = gameRss / (double)bareRss;
            Console.WriteLine($"start-up to first frame (median of {Rounds}): bare window {bareStart:0} ms, game {gameStart:0} ms, ratio {startRatio:0.00} (target <= {StartRatioTarget})");
            Console.WriteLine($"resident memory: bare window {bareRss / 1024.0:0.0} MiB, game on the demo scene {gameRss / 1024.0:0.0} MiB, ratio {memRatio:0.00} (target <= {MemoryRatioTarget})");
            Console.WriteLine($"CPU on a still screen over 5 s: bare window {bareCpu:0.0} %, game {gameCpu:0.0} % of one core (target <= {IdleCpuTarget})");

            var level = AtRest(display.Name, ["--scene", "Number1", "--data-dir", data]);
            var menu = AtRest(display.Name, ["--scene", ContentNames.MenuScene, "--data-dir", data]);
            Console.WriteLine($"a level at rest (Number1, untouched, 5 s): {level.Cpu:0.0} % of one core, {level.Whole:0.0} whole and {level.Damage:0.0} partial redraws a second (target <= {LevelRestTarget} %)");
            Console.WriteLine($"the menu at rest (5 s): {menu.Cpu:0.0} % of one core, {menu.Whole:0.0} whole and {menu.Damage:0.0} partial redraws a second (target <= {MenuRestTarget} %)");
            bool met = startRatio <= StartRatioTarget && memRatio <= MemoryRatioTarget && gameCpu <= IdleCpuTarget
                && level.Cpu <= LevelRestTarget && menu.Cpu <= MenuRestTarget;
            Console.WriteLine(met ? "all start-up targets met" : "a start-up target was missed");
            return met ? 0 : 1;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Resident memory (KiB) once settled, then CPU share over five seconds of a still screen.</summary>
    private static (long RssKiB, double CpuPercent) Steady(string display, string[] args)
    {
        using var run = Launch(display, args);
        // The demo scene's shuttle makes two round trips (under five seconds), then the screen is still.
        Thread.Sleep(6000);
        long rss = ProcFs.ResidentKiB(run.Process.Id);
        long before = ProcFs.CpuTicks(run.Process.Id);
        var clock = Stopwatch.StartNew();
        Thread.Sleep(5000);
        long ticks = ProcFs.CpuTicks(run.Process.Id) - before;
        double cpu = 100.0 * ticks / ProcFs.TicksPerSecond / clock.Elapsed.TotalSeconds;
        return (rss, cpu);
    }

    /// <summary>CPU share and redraws per second over five seconds of a screen nobody touches, three seconds after its first frame.</summary>
    private static (double Cpu, double Whole, double Damage) AtRest(string display, string[] args)
    {
        using var run = Launch(display, args);
        Thread.Sleep(3000);
        var (whole0, damage0) = run.Draws;
        long before = ProcFs.CpuTicks(run.Process.Id);
        var clock = Stopwatch.StartNew();
        Thread.Sleep(5000);
        long ticks = ProcFs.CpuTicks(run.Process.Id) - before;
        var (whole1, damage1) = run.Draws;
        double seconds = clock.Elapsed.TotalSeconds;
        return (100.0 * ticks / ProcFs.TicksPerSecond / seconds, (whole1 - whole0) / seconds, (damage1 - damage0) / seconds);
    }

    private static Launched Launch(string display, string[] args)
    {
        var psi = new ProcessStartInfo(WindowRun.DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "StarTrace.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["STARTRACE_FIRST_FRAME"] = "1";
        psi.Environment["STARTRACE_DRAW_COUNTS"] = "1";
        var clock = Stopwatch.StartNew();
        var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null && line != "first-frame") { }
        var launched = new Launched(p, clock.Elapsed.TotalMilliseconds);
        if (line == null)
        {
            p.WaitForExit();
            throw new InvalidOperationException($"StarTrace {string.Join(' ', args)} ended with status {p.ExitCode} without a first frame:\n{errors.Result}");
        }
        _ = Task.Run(() => launched.ReadCounts());
        return launched;
    }

    private sealed class Launched(Process process, double firstFrameMs) : IDisposable
    {
        public Process Process { get; } = process;
        public double FirstFrameMs { get; } = firstFrameMs;
        private long _whole, _damage;

        /// <summary>The latest "draws WHOLE DAMAGE" line the program printed: frames drawn whole, and only where something changed.</summary>
        public (long Whole, long Damage) Draws => (Interlocked.Read(ref _whole), Interlocked.Read(ref _damage));

        public void ReadCounts()
        {
            try
            {
                string? line;
                while ((line = Process.StandardOutput.ReadLine()) != null)
                {
                    if (!DrawCountLine.TryParse(line, out long whole, out long damage)) continue;
                    Interlocked.Exchange(ref _whole, whole);
                    Interlocked.Exchange(ref _damage, damage);
                }
            }
            catch (InvalidOperationException) { }
            catch (IOException) { }
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill();
            Process.WaitForExit();
            Process.Dispose();
        }
    }
}
