using StarTrace.Runtime;

namespace StarTrace.Services.Application;

/// <summary>Opens nothing and writes what it would open: for scripted runs, tests and headless hosts.</summary>
public sealed class LoggedUrlLauncher(Log log) : IUrlLauncher
{
    public const string Prefix = "Would open ";

    public List<Uri> Opened { get; } = new();

    public void Open(Uri address, Action<string> failed)
    {
        Opened.Add(address);
        log.Info(Prefix + address.AbsoluteUri);
    }
}
