using System.Numerics;
using StarTrace.Runtime.Input;

namespace StarTrace.Desktop.Input;

/// <summary>
/// Pointer events read from the window between frames, handed to the world's input in the order they happened.
/// A frame takes the events up to and including the first press or release and leaves the rest for the next
/// frame: each press or release is seen where it happened, and a press and its release that fell between two
/// frames take effect in two frames, the press first, so that neither is lost.
/// </summary>
internal sealed class PointerQueue
{
    private enum Kind { Move, Down, Up }

    private readonly record struct PointerEvent(Kind Kind, int Button, Vector2 Position);

    private readonly List<PointerEvent> _events = new();

    public int Count => _events.Count;

    public void Move(Vector2 designPixels)
    {
        // Moves between two presses or releases only matter by their last position.
        if (Count > 0 && _events[^1].Kind == Kind.Move) _events[^1] = _events[^1] with { Position = designPixels };
        else _events.Add(new PointerEvent(Kind.Move, 0, designPixels));
    }

    public void Down(int button) => _events.Add(new PointerEvent(Kind.Down, button, default));

    public void Up(int button) => _events.Add(new PointerEvent(Kind.Up, button, default));

    /// <summary>Hands this frame's share of the events to <paramref name="input"/>; call once before each frame.</summary>
    public void DeliverFrame(InputState input)
    {
        int taken = 0;
        while (taken < _events.Count)
        {
            var e = _events[taken++];
            if (e.Kind == Kind.Move)
            {
                input.PointerMove(e.Position);
                continue;
            }
            if (e.Kind == Kind.Down) input.PointerDown(e.Button);
            else input.PointerUp(e.Button);
            break;
        }
        _events.RemoveRange(0, taken);
    }
}
