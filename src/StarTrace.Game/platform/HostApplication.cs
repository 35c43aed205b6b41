using StarTrace.Services.Application;

namespace StarTrace.Game.Platform;

/// <summary>Hands the game's components the application host the platform provides.</summary>
public sealed class HostApplication(ApplicationHost host) : IApplication
{
    public ApplicationHost Host { get; } = host;

    public void OpenUrl(string address) => Host.OpenUrl(address);

    public void Quit() => Host.Quit();
}
