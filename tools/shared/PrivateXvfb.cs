using System.Diagnostics;

namespace StarTrace.Tooling;

/// <summary>
/// A private Xvfb server on a free display number, for the window tests and the start-up benchmark (this file is
/// linked into both). It runs with -noreset: an X server otherwise resets when its last client leaves and refuses
/// connections meanwhile, which the next program started would trip over.
/// </summary>
internal sealed class PrivateXvfb : IDisposable
{
    private const int Width = 1280, Height = 720;
    private const int MaxFailures = 5;

    private readonly Process _process;

    private PrivateXvfb(Process process, string name)
    {
        _process = process;
        Name = name;
    }

    /// <summary>The display, such as ":93".</summary>
    public string Name { get; }

    /// <summary>Starts a server on the first free display from <paramref name="firstDisplay"/> on that comes up.</summary>
    public static PrivateXvfb Start(int firstDisplay)
    {
        var failures = new List<string>();
        for (int n = firstDisplay; n < firstDisplay + 100; n++)
        {
            string socket = $"/tmp/.X11-unix/X{n}";
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists(socket)) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start; install Debian's xvfb");
            _ = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            // Two starts at once may both try this number: the server that took the lock is the one that serves it.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !p.HasExited && !(File.Exists(socket) && LockOwner(n) == p.Id)) Thread.Sleep(20);
            if (!p.HasExited && File.Exists(socket) && LockOwner(n) == p.Id) return new PrivateXvfb(p, $":{n}");
            failures.Add($":{n}");
            if (!p.HasExited) p.Kill();
            p.Dispose();
            if (failures.Count >= MaxFailures) break;
        }
        throw new InvalidOperationException(failures.Count == 0
            ? "no free X display for Xvfb"
            : "Xvfb did not start on any of " + string.Join(", ", failures));
    }

    /// <summary>The process id written in the display's lock file; 0 while there is none to read.</summary>
    private static int LockOwner(int display)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{display}-lock").Trim(), out int pid) ? pid : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    public void Dispose()
    {
        // SIGTERM rather than a kill, so that the server removes its socket and lock file.
        if (!_process.HasExited)
        {
            try
            {
                using var kill = Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
                if (!kill.WaitForExit(5000)) kill.Kill();
            }
            catch (System.ComponentModel.Win32Exception) { }
            if (!_process.WaitForExit(3000)) _process.Kill();
        }
        _process.Dispose();
    }
}
