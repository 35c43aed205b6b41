using StarTrace.Runtime;

namespace StarTrace.Services.Application;

/// <summary>
/// Opens outside web pages and takes the request to quit. Only absolute http and https addresses leave the
/// game, whatever a scene or a settings file holds; the opener gets the address as one argument, never a
/// command line.
/// </summary>
public sealed class ApplicationHost
{
    private readonly Log _log;

    public ApplicationHost(Log log, IUrlLauncher launcher)
    {
        _log = log;
        Launcher = launcher;
    }

    /// <summary>What starts the system's opener; the window sets the real one, scripted runs and tests log instead.</summary>
    public IUrlLauncher Launcher { get; set; }

    /// <summary>
    /// Told when a page could not be shown, with the page's site (its host) and why; possibly on another thread.
    /// Unset, the reason is only logged. It takes plain strings so that setting it at start does not load the address
    /// type's library, which nothing else needs until a link is opened.
    /// </summary>
    public Action<string, string>? OpenFailed { get; set; }

    /// <summary>Set once the game asked to quit; the window's loop ends at its next frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public void OpenUrl(string address)
    {
        var uri = WebAddress.Parse(address);
        if (uri == null)
        {
            _log.Error($"Not opening '{address}': only absolute http and https addresses are opened");
            return;
        }
        Launcher.Open(uri, reason =>
        {
            _log.Error($"Could not open {uri.AbsoluteUri}: {reason}");
            OpenFailed?.Invoke(uri.Host, reason);
        });
    }
}
