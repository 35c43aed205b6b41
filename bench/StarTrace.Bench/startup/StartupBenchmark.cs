using System.Diagnostics;
using StarTrace.Bench.Window;
using StarTrace.Game.Content;
using StarTrace.Tooling;

namespace StarTrace.Bench.Startup;

/// <summary>
/// Starts the real program and two yardsticks from the same build, alternately under one private Xvfb: raylib's
/// smallest window (the built-in font, a sleep between polls; the old floor) and the fair floor, a window that loads
/// the game's font and reads input as the game does (<c>--floor-window</c>). It compares the time from the process
/// start to the first frame on screen of the menu, where users start, and of the demo scene; the resident memory
/// 10 s after the start; and the CPU on a still screen after that. Then the cost of screens at rest whose
/// animations keep running: a tracing level nobody touches (its idle loop and pulsing dot) and the main menu, with
/// the redraws per second that cost.
/// Goals against the fair floor: the menu's first frame within 1.2 times, its memory within 1.15 times. Against the
/// old floor (kept): the demo's first frame within 1.3 times, its memory within 1.2 times. A still demo screen at
/// most 10 % of one core, a level at rest 15 %, the menu at rest 5 %.
/// </summary>
public static class StartupBenchmark
{
    private const int Rounds = 7, MemoryRounds = 3;
    private const double MenuStartTarget = 1.2, MenuMemoryTarget = 1.15;
    private const double StartRatioTarget = 1.3, MemoryRatioTarget = 1.2, IdleCpuTarget = 10.0;
    private const double LevelRestTarget = 15.0, MenuRestTarget = 5.0;
    private const int MemoryAtSeconds = 10;

    private sealed record Kind(string Name, string[] Args);

    public static int Run()
    {
        using var display = PrivateXvfb.Start(firstDisplay: 150);
        var data = Directory.CreateTempSubdirectory("startrace-bench-").FullName;
        var bare = new Kind("old floor (bare window)", ["--bare-window"]);
        var floor = new Kind("fair floor (font, polled input)", ["--floor-window"]);
        var demo = new Kind("game, demo scene", ["--scene", "demo", "--data-dir", data]);
        var menu = new Kind("game, menu", ["--data-dir", data]);
        Kind[] kinds = [bare, floor, demo, menu];
        try
        {
            // One of each to warm the disk cache and write the JIT's start-up profile; not counted.
            foreach (var k in kinds) Launch(display.Name, k.Args).Dispose();

            var starts = kinds.ToDictionary(k => k, _ => new List<double>());
            for (int i = 0; i < Rounds; i++)
                foreach (var k in kinds)
                    using (var run = Launch(display.Name, k.Args)) starts[k].Add(run.FirstFrameMs);
            var memory = kinds.ToDictionary(k => k, _ => new List<double>());
            var still = kinds.ToDictionary(k => k, _ => new List<double>());
            for (int i = 0; i < MemoryRounds; i++)
                foreach (var k in kinds)
                {
                    var (rss, cpu) = Steady(display.Name, k.Args);
                    memory[k].Add(rss / 1024.0);
                    still[k].Add(cpu);
                }

            double Start(Kind k) => WindowRun.Median(starts[k]);
            double Memory(Kind k) => WindowRun.Median(memory[k]);
            Console.WriteLine($"start-up, load average {HeavyInkBenchmark.LoadAverage()} at the end:");
            foreach (var k in kinds)
                Console.WriteLine($"  {k.Name,-32} first frame {Start(k),5:0} ms (median of {Rounds}, {Range(starts[k], "0")}), " +
                    $"resident {Memory(k),6:0.0} MiB {MemoryAtSeconds} s after the start ({Range(memory[k], "0.0")}), still screen {WindowRun.Median(still[k]):0.0} % of one core");
            double menuStart = Start(menu) / Start(floor), menuStartOld = Start(menu) / Start(bare);
            double demoStart = Start(demo) / Start(floor), demoStartOld = Start(demo) / Start(bare);
            double menuMem = Memory(menu) / Memory(floor), menuMemOld = Memory(menu) / Memory(bare);
            double demoMem = Memory(demo) / Memory(floor), demoMemOld = Memory(demo) / Memory(bare);
            double demoCpu = WindowRun.Median(still[demo]);
            Console.WriteLine($"menu's first frame: {menuStart:0.00} times the fair floor (target <= {MenuStartTarget}); {menuStartOld:0.00} times the old floor");
            Console.WriteLine($"demo's first frame: {demoStart:0.00} times the fair floor; {demoStartOld:0.00} times the old floor (target <= {StartRatioTarget})");
            Console.WriteLine($"menu's memory: {menuMem:0.00} times the fair floor (target <= {MenuMemoryTarget}); {menuMemOld:0.00} times the old floor");
            Console.WriteLine($"demo's memory: {demoMem:0.00} times the fair floor; {demoMemOld:0.00} times the old floor (target <= {MemoryRatioTarget})");
            Console.WriteLine($"CPU on a still demo screen over 5 s: {demoCpu:0.0} % of one core (target <= {IdleCpuTarget})");

            var level = AtRest(display.Name, ["--scene", "Number1", "--data-dir", data]);
            var atRest = AtRest(display.Name, ["--scene", ContentNames.MenuScene, "--data-dir", data]);
            Console.WriteLine($"a level at rest (Number1, untouched, 5 s): {level.Cpu:0.0} % of one core, {level.Whole:0.0} whole and {level.Damage:0.0} partial redraws a second (target <= {LevelRestTarget} %)");
            Console.WriteLine($"the menu at rest (5 s): {atRest.Cpu:0.0} % of one core, {atRest.Whole:0.0} whole and {atRest.Damage:0.0} partial redraws a second (target <= {MenuRestTarget} %)");
            bool met = menuStart <= MenuStartTarget && menuMem <= MenuMemoryTarget
                && demoStartOld <= StartRatioTarget && demoMemOld <= MemoryRatioTarget && demoCpu <= IdleCpuTarget
                && level.Cpu <= LevelRestTarget && atRest.Cpu <= MenuRestTarget;
            Console.WriteLine(met ? "all start-up targets met" : "a start-up target was missed");
            return met ? 0 : 1;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static string Range(List<double> values, string format) => $"{values.Min().ToString(format)}–{values.Max().ToString(format)}";

    /// <summary>Resident memory (KiB) <see cref="MemoryAtSeconds"/> after the start, then CPU share over five seconds of a still screen.</summary>
    private static (long RssKiB, double CpuPercent) Steady(string display, string[] args)
    {
        var clock = Stopwatch.StartNew();
        using var run = Launch(display, args);
        // The demo scene's shuttle makes two round trips (under five seconds), then the screen is still.
        Thread.Sleep(TimeSpan.FromSeconds(Math.Max(0, MemoryAtSeconds - clock.Elapsed.TotalSeconds)));
        long rss = ProcFs.ResidentKiB(run.Process.Id);
        var (cpu, _) = ProcFs.CpuShareOver(run.Process.Id, TimeSpan.FromSeconds(5));
        return (rss, cpu);
    }

    /// <summary>CPU share and redraws per second over five seconds of a screen nobody touches, three seconds after its first frame.</summary>
    private static (double Cpu, double Whole, double Damage) AtRest(string display, string[] args)
    {
        using var run = Launch(display, args);
        Thread.Sleep(3000);
        var (whole0, damage0) = run.Draws;
        var (cpu, seconds) = ProcFs.CpuShareOver(run.Process.Id, TimeSpan.FromSeconds(5));
        var (whole1, damage1) = run.Draws;
        return (cpu, (whole1 - whole0) / seconds, (damage1 - damage0) / seconds);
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
