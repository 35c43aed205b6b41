using Raylib_cs;
using StarTrace.Desktop.Window;
using StarTrace.Runtime.Input;

namespace StarTrace.Desktop.Input;

/// <summary>
/// Reads what raylib polled, after every poll, and queues it for the world's input in design pixels. The loop
/// polls far more often than it runs frames; each frame then takes its share of the queue (<see cref="PointerQueue"/>).
/// Raylib keeps only the button state after each poll, so a press and a release that reach one poll (a quick tap,
/// or one that came while a frame was being drawn) leave no trace in it; on X the raw button counts fill them in.
/// The key queue keeps every key pressed.
/// </summary>
internal sealed class RaylibInputReader : IDisposable
{
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly InputState _input;
    private readonly bool _pointer;
    private readonly PointerQueue _queue = new();
    private readonly X11RawButtons? _raw;
    private readonly long[] _seenPresses = new long[Buttons.Length];
    private readonly long[] _seenReleases = new long[Buttons.Length];
    private System.Numerics.Vector2 _lastWindowPoint = new(float.NaN);
    private Letterbox _lastLetterbox;

    /// <param name="pointer">False while a script drives the pointer: the real mouse then must not move it.</param>
    public RaylibInputReader(InputState input, bool pointer)
    {
        _input = input;
        _pointer = pointer;
        if (pointer) _raw = X11RawButtons.TryStart();
    }

    /// <summary>Call after every poll of raylib's input.</summary>
    public void Read(Letterbox letterbox)
    {
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = KeyNames.ToGameKey((KeyboardKey)k);
            if (key != Key.None) _input.KeyDown(key);
        }
        // Characters as the keyboard layout makes them, for a name being typed; a value no character has is skipped.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) _input.TypeText(char.ConvertFromUtf32(c));
        if (!_pointer) return;

        var p = Raylib.GetMousePosition();
        if (p != _lastWindowPoint || letterbox != _lastLetterbox)
        {
            _queue.Move(letterbox.ToDesign(p));
            _lastWindowPoint = p;
            _lastLetterbox = letterbox;
        }
        bool over = Raylib.IsCursorOnScreen();
        for (int b = 0; b < Buttons.Length; b++) ReadButton(b, over);
        ReadFingers(p, letterbox);
    }

    /// <summary>Raylib's touch points; the one it makes from the held mouse is the mouse's own stand-in already.</summary>
    private void ReadFingers(System.Numerics.Vector2 mouse, Letterbox letterbox)
    {
        _input.BeginTouchPoints();
        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            var at = Raylib.GetTouchPosition(i);
            if (i == 0 && at == mouse && Raylib.IsMouseButtonDown(MouseButton.Left)) continue;
            _input.TouchPoint(Raylib.GetTouchPointId(i), letterbox.ToDesign(at));
        }
    }

    /// <summary>Hands the next frame its share of the pointer events; call once before each frame.</summary>
    public void DeliverFrame() => _queue.DeliverFrame(_input);

    /// <summary>Pointer events are queued for the next frame.</summary>
    public bool HasPendingPointer => _queue.Count > 0;

    /// <summary>The real pointer's main button (or a finger) is down, as of the last poll.</summary>
    public bool PointerHeld => _pointer && Raylib.IsMouseButtonDown(MouseButton.Left);

    /// <summary>True when the X server's own button counts fill in taps that fall between two polls.</summary>
    public bool CountsRawButtons => _raw != null;

    private void ReadButton(int b, bool over)
    {
        bool down = Raylib.IsMouseButtonPressed(Buttons[b]);
        bool up = Raylib.IsMouseButtonReleased(Buttons[b]);
        long lost = 0;
        if (_raw != null && over && (!Raylib.IsMouseButtonDown(Buttons[b]) || down))
        {
            // Presses and releases the server reported beyond those raylib showed: whole taps, lost inside one poll.
            lost = Math.Max(0, Math.Min(
                _raw.Presses(b) - _seenPresses[b] - (down ? 1 : 0),
                _raw.Releases(b) - _seenReleases[b] - (up ? 1 : 0)));
        }
        // Lost taps happened while the button was up: after a release seen now, before a press seen now.
        if (up) Release(b);
        for (long i = 0; i < lost; i++)
        {
            Press(b);
            Release(b);
        }
        if (down) Press(b);
        if (_raw != null && !over)
        {
            // Presses elsewhere on the screen are not the game's.
            _seenPresses[b] = _raw.Presses(b);
            _seenReleases[b] = _raw.Releases(b);
        }
    }

    private void Press(int b)
    {
        _queue.Down(b);
        _seenPresses[b]++;
    }

    private void Release(int b)
    {
        _queue.Up(b);
        _seenReleases[b]++;
    }

    public void Dispose() => _raw?.Dispose();
}
