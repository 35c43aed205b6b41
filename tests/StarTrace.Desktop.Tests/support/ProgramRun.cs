/*
 * Starts the program as a child process and gathers both output streams while it runs, so that a
 * test can wait for the first frame or the exit and then examine the text. Start builds the
 * command line and environment, and the private constructor attaches the readers. Output arrives
 * on other threads, so each builder is used only under its own lock. The caller owns the run and
 * must dispose it.
 */
using System.Diagnostics;
using System.Text;
using StarTrace.Desktop.Window;

namespace StarTrace.Desktop.Tests.Support;

/// <summary>The real program, built beside the tests, started with `dotnet StarTrace.dll` and watched.</summary>
internal sealed class ProgramRun : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _out = new();
    private readonly StringBuilder _err = new();

    private ProgramRun(Process process)
    {
        _process = process;
        // A null Data marks the end of the stream, not an empty line.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_out) _out.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_err) _err.AppendLine(e.Data); };
        // Reading both streams as they come keeps the child from blocking on a full pipe.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "StarTrace.dll");

    public static ProgramRun Start(string? display, params string[] args) => Start(display, new Dictionary<string, string?>(), args);

    /// <summary>Starts the program with some variables set, or removed where the value is null.</summary>
    public static ProgramRun Start(string? display, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(ProgramDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child inherits the tests' environment, so without a display the variable has to be
        // removed, not just left unset.
        if (display != null) psi.Environment["DISPLAY"] = display;
        else psi.Environment.Remove("DISPLAY");
        psi.Environment[DesktopHost.FirstFrameVariable] = "1";
        // Applied last, so a caller's entries win over the two set above.
        foreach (var (name, value) in environment)
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        return new ProgramRun(Process.Start(psi)!);
    }

    public int Id => _process.Id;

    public string Stdout { get { lock (_out) return _out.ToString(); } }
    public string Stderr { get { lock (_err) return _err.ToString(); } }

    public bool HasExited => _process.HasExited;

    /// <summary>Waits for the first frame to be on screen; fails with the program's output when it is not.</summary>
    public void WaitForFirstFrame(int seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (Stdout.Contains(DesktopHost.FirstFrameMarker, StringComparison.Ordinal)) return;
            // An early exit ends the wait at once and reports the output.
            if (_process.HasExited) break;
            Thread.Sleep(20);
        }
        Assert.Fail($"The program showed no first frame.\nstdout:\n{Stdout}\nstderr:\n{Stderr}");
    }

    public int WaitForExit(int seconds = 60)
    {
        if (!_process.WaitForExit(seconds * 1000))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"The program did not exit within {seconds} s.\nstdout:\n{Stdout}\nstderr:\n{Stderr}");
        }
        // The overload with a timeout may return before the last output lines are delivered; this
        // one also waits for both streams to end.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>The lines the game logged at error level (the console sink marks them).</summary>
    public string[] ErrorLines => Stderr.Split('\n').Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToArray();

    public void Dispose()
    {
        // A failed test can leave the program running, so it is killed along with its child
        // processes.
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
