using System.Diagnostics;

namespace StarTrace.Bench.Window;

/// <summary>
/// One run of the built program on a private X display, started as the start-up benchmark starts it: its first
/// frame is awaited, its "draws WHOLE DAMAGE" lines are kept with the time they came, and it is ended on disposal.
/// </summary>
internal sealed class WindowRun : IDisposable
{
    private readonly List<(double Seconds, long Draws)> _draws = new();
    private readonly Stopwatch _clock;
    private readonly Task _reader;

    private WindowRun(Process process, Stopwatch clock)
    {
        Process = process;
        _clock = clock;
        _reader = Task.Run(ReadDraws);
    }

    public Process Process { get; }

    /// <summary>Seconds since the launch on the run's clock.</summary>
    public double Now => _clock.Elapsed.TotalSeconds;

    public static WindowRun Start(string display, params string[] args) => StartIn(AppContext.BaseDirectory, display, args);

    /// <summary>Starts the program built into <paramref name="programDir"/> (another copy of it, with other content).</summary>
    public static WindowRun StartIn(string programDir, string display, params string[] args) => StartLocalised(programDir, display, null, args);

    /// <summary>The same, with LANG set for the program.</summary>
    /// <param name="locale">The value of LANG for the program, whose first start takes its language from it (such as "ar_EG.UTF-8").</param>
    public static WindowRun StartLocalised(string programDir, string display, string? locale, params string[] args)
    {
        var psi = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(programDir, "StarTrace.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        if (locale != null)
        {
            psi.Environment["LANG"] = locale;
            psi.Environment.Remove("LC_ALL");
            psi.Environment.Remove("LC_MESSAGES");
        }
        psi.Environment["STARTRACE_FIRST_FRAME"] = "1";
        psi.Environment["STARTRACE_DRAW_COUNTS"] = "1";
        var clock = Stopwatch.StartNew();
        var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null && line != "first-frame") { }
        if (line == null)
        {
            p.WaitForExit();
            throw new InvalidOperationException($"StarTrace {string.Join(' ', args)} ended with status {p.ExitCode} without a first frame");
        }
        return new WindowRun(p, clock);
    }

    /// <summary>Frames drawn (whole or in part) per second between two moments of the run, from the program's once-a-second counts.</summary>
    public double DrawsPerSecond(double from, double to)
    {
        lock (_draws)
        {
            var inside = _draws.Where(d => d.Seconds >= from && d.Seconds <= to).ToList();
            if (inside.Count < 2) return double.NaN;
            return (inside[^1].Draws - inside[0].Draws) / (inside[^1].Seconds - inside[0].Seconds);
        }
    }

    /// <summary>Waits for the program to end by itself (a script's end); the moment it ended, on the run's clock.</summary>
    public double WaitForExit(TimeSpan limit)
    {
        if (!Process.WaitForExit(limit)) throw new TimeoutException("the program did not end in time");
        double end = Now;
        _reader.Wait(TimeSpan.FromSeconds(5));
        return end;
    }

    private void ReadDraws()
    {
        try
        {
            string? line;
            while ((line = Process.StandardOutput.ReadLine()) != null)
            {
                if (!DrawCountLine.TryParse(line, out long whole, out long damage)) continue;
                lock (_draws) _draws.Add((Now, whole + damage));
            }
        }
        catch (InvalidOperationException) { }
        catch (IOException) { }
    }

    /// <summary>The dotnet host this bench runs under, to start the program the same way.</summary>
    public static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h
        : Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self
        : "dotnet";

    public static double Median(IReadOnlyList<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    public void Dispose()
    {
        if (!Process.HasExited) Process.Kill();
        Process.WaitForExit();
        Process.Dispose();
    }
}
