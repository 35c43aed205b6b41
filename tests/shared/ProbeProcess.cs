using System.Diagnostics;

namespace StarTrace.Tests.Shared;

/// <summary>
/// A crash probe (a small program built next to the tests) run as a child process, with its output lines
/// collected as they arrive so the test can kill it at a chosen moment.
/// </summary>
internal sealed class ProbeProcess : IDisposable
{
    private const string SettingsProbe = "StarTrace.SettingsCrashProbe";

    // Only a guard against a hung child; the tests never wait this long when things work.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly Process _process;
    private readonly List<string> _lines = new();
    private bool _killed;

    private ProbeProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (_lines)
            {
                _lines.Add(e.Data);
                Monitor.PulseAll(_lines);
            }
        };
        _process.Start();
        _process.BeginOutputReadLine();
    }

    /// <summary>Starts the settings crash probe with <paramref name="args"/>.</summary>
    public static ProbeProcess Start(params string[] args) => StartProgram(SettingsProbe, args);

    /// <summary>Starts the probe program <paramref name="name"/> (an assembly name) from the test output folder.</summary>
    public static ProbeProcess StartProgram(string name, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, name + ".dll");
        var appHost = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? name + ".exe" : name);
        var info = File.Exists(appHost)
            ? new ProcessStartInfo(appHost)
            : new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { ArgumentList = { dll } };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.RedirectStandardOutput = true;
        info.UseShellExecute = false;
        return new ProbeProcess(new Process { StartInfo = info });
    }

    /// <summary>The lines printed so far (after <see cref="Kill"/>: all of them).</summary>
    public string[] Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    /// <summary>Blocks until a line matching <paramref name="match"/> has been printed and returns it.</summary>
    public string WaitForLine(Func<string, bool> match)
    {
        var deadline = DateTime.UtcNow + Patience;
        lock (_lines)
        {
            while (true)
            {
                var found = _lines.FirstOrDefault(match);
                if (found is not null) return found;
                if (_process.HasExited && !_lines.Any(match))
                {
                    Monitor.Wait(_lines, 200); // let the last lines drain
                    found = _lines.FirstOrDefault(match);
                    if (found is not null) return found;
                    throw new InvalidOperationException($"The probe exited ({_process.ExitCode}) without the expected line; it printed: {string.Join(" | ", _lines.TakeLast(5))}");
                }
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) throw new TimeoutException("The probe printed no expected line; it printed: " + string.Join(" | ", _lines.TakeLast(5)));
                Monitor.Wait(_lines, TimeSpan.FromMilliseconds(Math.Min(200, left.TotalMilliseconds)));
            }
        }
    }

    /// <summary>Kills the child at once (no clean-up runs in it) and waits until all its output is read.</summary>
    public void Kill()
    {
        _killed = true;
        try { _process.Kill(); }
        catch (InvalidOperationException) { /* it had already exited */ }
        if (!_process.WaitForExit(Patience)) throw new TimeoutException("The probe did not end after being killed.");
        _process.WaitForExit(); // drains the redirected output
    }

    public void Dispose()
    {
        if (!_killed) Kill();
        _process.Dispose();
    }
}
