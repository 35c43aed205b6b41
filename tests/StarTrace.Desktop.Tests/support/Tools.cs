/*
 * Finds outside programs on the PATH and runs one to its end, returning its exit code and both
 * outputs. A nonzero exit code is left to the caller to judge; only running out of time throws.
 */
using System.Diagnostics;

namespace StarTrace.Desktop.Tests.Support;

/// <summary>Outside programs the window tests drive: finding them, and running one to its end.</summary>
internal static class Tools
{
    /// <summary>
    /// Looks for a file of exactly this name in each PATH folder, skipping empty entries; an unset
    /// PATH gives false.
    /// </summary>
    public static bool OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return true;
        return false;
    }

    public static (int Exit, string Out, string Err) Run(string file, IReadOnlyList<string> args, string? display = null, int timeoutSeconds = 20)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Both reads start before the wait, because a child that fills an unread pipe would block
        // and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish in {timeoutSeconds} s");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
