using System.Diagnostics;
using StarTrace.Bench.Window;
using StarTrace.Tooling;

namespace StarTrace.Bench.Startup;

/// <summary>
/// Start-up of the native (NativeAOT) program against the yardsticks of the same native build, and against this
/// (JIT) build, alternately under one private Xvfb: the time from the process start to the first frame on screen,
/// median of eleven. Targets: the native menu, where users start, within 1.1 times the native fair floor (a window
/// that loads the game's font and reads input as the game does); the native demo scene within 1.15 times the native
/// bare window (the old floor, kept).
/// Usage: startup-native PUBLISH_DIR (a folder made by dotnet publish -r linux-x64 -p:PublishAot=true).
/// </summary>
public static class NativeStartupBenchmark
{
    private const int Rounds = 11;
    private const double RatioTarget = 1.15, MenuTarget = 1.1;

    public static int Run(string[] args)
    {
        if (args.Length != 1 || !File.Exists(Path.Combine(args[0], "StarTrace")))
        {
            Console.Error.WriteLine("usage: startup-native PUBLISH_DIR   (the folder of a native publish, holding StarTrace)");
            return 2;
        }
        string native = Path.GetFullPath(Path.Combine(args[0], "StarTrace"));
        string jit = Path.Combine(AppContext.BaseDirectory, "StarTrace");
        using var display = PrivateXvfb.Start(firstDisplay: 170);
        var data = Directory.CreateTempSubdirectory("startrace-bench-").FullName;
        string[] game = ["--scene", "demo", "--data-dir", data];
        string[] menu = ["--data-dir", data];
        string[] bare = ["--bare-window"];
        string[] floor = ["--floor-window"];
        var runs = new (string Name, string Program, string[] Args)[]
        {
            ("native bare window", native, bare),
            ("native game, demo scene", native, game),
            ("native game, menu", native, menu),
            ("JIT bare window", jit, bare),
            ("JIT game, demo scene", jit, game),
            ("native fair floor", native, floor),
            ("JIT game, menu", jit, menu),
        };
        try
        {
            foreach (var r in runs) FirstFrameMs(display.Name, r.Program, r.Args); // warm the disk cache
            var times = runs.Select(_ => new List<double>()).ToArray();
            for (int round = 0; round < Rounds; round++)
                for (int i = 0; i < runs.Length; i++) times[i].Add(FirstFrameMs(display.Name, runs[i].Program, runs[i].Args));
            var medians = times.Select(Median).ToArray();
            for (int i = 0; i < runs.Length; i++)
                Console.WriteLine($"{runs[i].Name,-26} {medians[i],6:0} ms to the first frame (median of {Rounds}, {times[i].Min():0}–{times[i].Max():0})");
            double ratio = medians[1] / medians[0], menuOld = medians[2] / medians[0], menuRatio = medians[2] / medians[5];
            Console.WriteLine($"native menu / native fair floor: {menuRatio:0.00} (target <= {MenuTarget}); / native bare window (old floor): {menuOld:0.00}");
            Console.WriteLine($"native demo / native bare window: {ratio:0.00} (target <= {RatioTarget}); / native fair floor: {medians[1] / medians[5]:0.00}");
            Console.WriteLine($"native game / JIT game: demo {medians[1] / medians[4]:0.00}, menu {medians[2] / medians[6]:0.00}; load average {HeavyInkBenchmark.LoadAverage()}");
            return ratio <= RatioTarget && menuRatio <= MenuTarget ? 0 : 1;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static double FirstFrameMs(string display, string program, string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["STARTRACE_FIRST_FRAME"] = "1";
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null && line != "first-frame") { }
        double ms = clock.Elapsed.TotalMilliseconds;
        if (!p.HasExited) p.Kill();
        p.WaitForExit();
        if (line == null) throw new InvalidOperationException($"{program} {string.Join(' ', args)} ended without a first frame:\n{errors.Result}");
        return ms;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
