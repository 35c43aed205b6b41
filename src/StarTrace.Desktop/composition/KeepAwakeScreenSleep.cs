using StarTrace.Desktop.Window;
using StarTrace.Game.Platform;

namespace StarTrace.Desktop.Composition;

/// <summary>The game's screen-sleep port over the window's keep-awake timer.</summary>
internal sealed class KeepAwakeScreenSleep(ScreenKeepAwake keepAwake) : IScreenSleep
{
    public void KeepScreenAwake() => keepAwake.KeepScreenOn = true;
}
