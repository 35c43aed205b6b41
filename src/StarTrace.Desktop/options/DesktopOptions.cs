using StarTrace.Desktop.Window;
using StarTrace.Services.Ads;

namespace StarTrace.Desktop.Options;

/// <summary>What the ad network is told at start; kept apart so the network can take it without the rest of the options.</summary>
public sealed record AdNetworkOptions(AdFill Fill);

/// <summary>The program's command line, parsed.</summary>
public sealed record DesktopOptions
{
    public string? DataDir { get; init; }
    public string? ScriptPath { get; init; }

    /// <summary>A scene to start in instead of the game's first one, for demos and tests.</summary>
    public string? Scene { get; init; }
    public AdNetworkOptions Ads { get; init; } = new(AdFill.Always);

    /// <summary>Window size in pixels; null for the design size.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    public bool Fullscreen { get; init; }

    /// <summary>How the window opens.</summary>
    public WindowSettings Window => new(WindowSize, Fullscreen);
    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }

    /// <summary>Opens an empty window and nothing else: the smallest yardstick the start-up benchmark compares against.</summary>
    public bool BareWindow { get; init; }

    /// <summary>Opens a window that loads the game's font and reads input as the game does, and nothing else: the fair yardstick.</summary>
    public bool FloorWindow { get; init; }
}
