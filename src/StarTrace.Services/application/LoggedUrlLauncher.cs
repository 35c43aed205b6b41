using StarTrace.Runtime;

namespace StarTrace.Services.Application;

/// <summary>Opens nothing and writes what it would open: for scripted runs, tests and headless hosts.</summary>
public sealed class LoggedUrlLauncher(Log log) : IUrlLauncher
{
    public const string Prefix = "Would open ";

    private List<Uri>? _opened;

    // Made on the first link: the address type's library is not loaded at start for a list no one fills.
    public List<Uri> Opened => _opened ??= new();

    public void Open(Uri address, Action<string> failed)
    {
        Opened.Add(address);
        log.Info(Prefix + address.AbsoluteUri);
    }
}
