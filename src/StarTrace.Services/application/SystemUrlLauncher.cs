using System.Diagnostics;

namespace StarTrace.Services.Application;

/// <summary>
/// Starts the desktop's own opener (xdg-open, open, or explorer) with the address as its only argument.
/// No shell is involved, so nothing in the address can become a command. An opener that cannot be started (none
/// installed) or that ends in failure (no program for web pages) is reported, so the player is told.
/// </summary>
public sealed class SystemUrlLauncher(string opener) : IUrlLauncher
{
    public SystemUrlLauncher() : this(Opener) { }

    /// <summary>The opener program of this desktop.</summary>
    public static string Opener =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>How the opener is started for an address: its program and a one-entry argument list.</summary>
    public static ProcessStartInfo StartInfo(Uri address) => StartInfo(Opener, address);

    private static ProcessStartInfo StartInfo(string program, Uri address)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(address.AbsoluteUri);
        return start;
    }

    public void Open(Uri address, Action<string> failed)
    {
        Process? process;
        try
        {
            process = Process.Start(StartInfo(opener, address));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            failed($"{opener} did not start ({e.Message})");
            return;
        }
        if (process == null) return;
        // explorer.exe answers 1 even when it opened the page; elsewhere a status other than 0 is a failure.
        bool statusMeansFailure = !OperatingSystem.IsWindows();
        process.WaitForExitAsync().ContinueWith(_ =>
        {
            using (process)
                if (statusMeansFailure && process.ExitCode != 0) failed($"{opener} ended with status {process.ExitCode}");
        }, TaskScheduler.Default);
    }
}
