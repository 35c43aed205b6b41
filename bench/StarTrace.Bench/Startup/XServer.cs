/*
 * Runs an Xvfb server as a child process for as long as the object lives: Start looks for a
 * display number and launches the server, and Dispose stops it.
 */
using System.Diagnostics;

namespace StarTrace.Bench.Startup;

/// <summary>A private Xvfb on a free display number for the measuring runs (-noreset: see the window tests' XDisplay).</summary>
internal sealed class XServer : IDisposable
{
    private readonly Process _process;

    private XServer(Process process, string name)
    {
        _process = process;
        Name = name;
    }

    public string Name { get; }

    public static XServer Start()
    {
        for (int n = 150; n < 250; n++)
        {
            // A lock file or socket means the number is taken, perhaps by a server outside this
            // program.
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start; install Debian's xvfb");
            // Both redirected pipes are drained, because a full pipe would block the server on its
            // next write.
            _ = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
            // A server that exited, say because another took the number after the check above, is
            // dropped and the next number tried.
            if (!p.HasExited) return new XServer(p, $":{n}");
            p.Dispose();
        }
        throw new InvalidOperationException("no free X display for Xvfb");
    }

    public void Dispose()
    {
        // SIGTERM rather than a kill, so that the server removes its socket and lock file.
        if (!_process.HasExited)
        {
            using (var kill = Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            // Kill is the fallback when the server has not ended three seconds after the signal.
            if (!_process.WaitForExit(3000)) _process.Kill();
        }
        _process.Dispose();
    }
}
