using StarTrace.Runtime;
using StarTrace.Runtime.Ui;

namespace StarTrace.Game.GrownUps;

/// <summary>
/// The replay's time bar: it shows how far the replay has got, and a press or drag along it moves the replay to
/// that point and holds it there.
/// </summary>
public sealed class ReplayScrubber : Component
{
    public AttemptReplay? Replay;

    private Slider? _bar;
    private bool _dragging;

    protected override void OnStart() => _bar = GetComponent<Slider>();

    protected override void OnFrame()
    {
        if (Replay == null) return;
        var input = World.Input;
        var rect = UiLayout.RectOf(Object);
        if (input.GetPointerDown(0) && rect.Contains(input.PointerPosition)) _dragging = true;
        if (_dragging && rect.Width > 0f) Replay.Seek((input.PointerPosition.X - rect.X) / rect.Width);
        if (input.GetPointerUp(0) || !input.GetPointerHeld(0)) _dragging = false;
        if (_bar != null) _bar.Value = Replay.Duration > 0f ? Replay.Time / Replay.Duration : 0f;
    }
}
