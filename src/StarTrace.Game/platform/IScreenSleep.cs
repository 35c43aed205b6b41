namespace StarTrace.Game.Platform;

/// <summary>The device's screen-sleep timer.</summary>
public interface IScreenSleep
{
    /// <summary>Keeps the screen from dimming or locking while the game runs.</summary>
    void KeepScreenAwake();
}
