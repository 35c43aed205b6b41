using StarTrace.Runtime.Input;
using StarTrace.Runtime.Ui;

namespace StarTrace.Runtime;

/// <summary>
/// Something the platform puts over the world (an advert), registered in <see cref="World.Services"/>. It sees
/// each frame's input before the world does. While it covers the whole screen the world gets no input and its
/// clock stands still, as an app does behind a full-screen window of the system; queued notifications are
/// still delivered.
/// </summary>
public interface IScreenOverlay
{
    bool CoversWorld { get; }

    /// <summary>Frame phase 1, after the input snapshot: real seconds of this frame; true when it took the pointer for itself.</summary>
    bool Update(float realSeconds, InputState input);

    /// <summary>Where its control named <paramref name="name"/> is (design pixels), for scripted clicks; null when none is shown.</summary>
    RectF? FindControl(string name);
}
