namespace StarTrace.Desktop.Window;

/// <summary>How the window opens: its size in pixels (null for the design size) and whether it fills the screen.</summary>
public sealed record WindowSettings((int Width, int Height)? Size = null, bool Fullscreen = false);
