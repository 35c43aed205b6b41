using System.Diagnostics;
using StarTrace.Runtime;

namespace StarTrace.Services.Application;

/// <summary>
/// Starts the desktop's own opener (xdg-open, open, or explorer) with the address as its only argument.
/// No shell is involved, so nothing in the address can become a command.
/// </summary>
public sealed class SystemUrlLauncher(Log log) : IUrlLauncher
{
    /// <summary>The opener program of this desktop.</summary>
    public static string Opener =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>How the opener is started for an address: its program and a one-entry argument list.</summary>
    public static ProcessStartInfo StartInfo(Uri address)
    {
        var start = new ProcessStartInfo(Opener) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(address.AbsoluteUri);
        return start;
    }

    public void Open(Uri address)
    {
        try
        {
            using var process = Process.Start(StartInfo(address));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Error($"Could not open {address.AbsoluteUri}: {Opener} did not start ({e.Message})");
        }
    }
}
