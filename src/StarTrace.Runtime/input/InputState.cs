using System.Numerics;

namespace StarTrace.Runtime.Input;

/// <summary>
/// This frame's input, as the components see it. Hosts feed raw events between frames
/// (<see cref="PointerDown"/>, <see cref="KeyDown"/>…); the frame loop turns them into a snapshot,
/// so a press and a release that both arrive before one frame are both seen in it.
/// Positions are screen points in design pixels (<see cref="DesignScreen"/>).
/// </summary>
public sealed class InputState
{
    private const int Buttons = 3;

    private readonly bool[] _held = new bool[Buttons];
    private readonly bool[] _pressed = new bool[Buttons];
    private readonly bool[] _released = new bool[Buttons];
    private readonly bool[] _pendingDown = new bool[Buttons];
    private readonly bool[] _pendingUp = new bool[Buttons];
    private readonly bool[] _pendingHeld = new bool[Buttons];
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<Key> _pendingKeys = new();
    private readonly HashSet<string> _virtual = new();
    private readonly HashSet<string> _pendingVirtual = new();
    private readonly Dictionary<Key, string> _virtualKeys = new();
    private readonly List<Touch> _touches = new();
    private readonly System.Text.StringBuilder _pendingText = new();
    private Vector2 _pendingPosition;
    private Vector2 _lastTouchPosition;

    // Fingers other than the mouse's stand-in: as the host last saw them, and as the previous frame had them.
    private readonly List<(int Id, Vector2 Position)> _pendingFingers = new();
    private readonly List<(int Id, Vector2 Position)> _fingers = new();
    private readonly List<(int Id, Vector2 Position)> _previousFingers = new();

    /// <summary>Pointer position this frame (design pixels).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True when the pointer moved or a button changed since the last frame.</summary>
    public bool Changed { get; private set; }

    public bool GetPointerDown(int button) => (uint)button < Buttons && _pressed[button];
    public bool GetPointerHeld(int button) => (uint)button < Buttons && _held[button];
    public bool GetPointerUp(int button) => (uint)button < Buttons && _released[button];

    public bool GetKeyDown(Key key) => _keys.Contains(key);

    /// <summary>The characters typed since the last frame, as the keyboard's layout makes them (a name being entered).</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>
    /// Hides this frame's primary pointer (its press, hold and release, and the touch it stands in for) from
    /// everything after the interface, which has taken the gesture. The position stays readable.
    /// </summary>
    internal void WithholdPrimaryPointer()
    {
        _pressed[0] = false;
        _held[0] = false;
        _released[0] = false;
        for (int i = _touches.Count - 1; i >= 0; i--)
            if (_touches[i].Id == 0) _touches.RemoveAt(i);
    }

    /// <summary>The device's back key: Escape on a keyboard.</summary>
    public const Key BackKey = Key.Escape;

    /// <summary>The back key went down in this frame.</summary>
    public bool BackPressed => _keys.Contains(BackKey);

    /// <summary>A named virtual button (such as "Play") went down in this frame.</summary>
    public bool GetButtonDown(string name) => _virtual.Contains(name);

    /// <summary>The mouse's primary button stands in for one finger (id 0); real fingers come after it (ids from 1).</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Binds a key to a virtual button, so pressing the key presses the button.</summary>
    public void MapKeyToButton(Key key, string button) => _virtualKeys[key] = button;

    // ---- raw events from the host (between frames) -------------------------------------

    public void PointerMove(Vector2 designPixels) => _pendingPosition = designPixels;

    public void PointerDown(int button = 0)
    {
        if ((uint)button >= Buttons) return;
        _pendingDown[button] = true;
        _pendingHeld[button] = true;
    }

    public void PointerUp(int button = 0)
    {
        if ((uint)button >= Buttons) return;
        _pendingUp[button] = true;
        _pendingHeld[button] = false;
    }

    public void KeyDown(Key key)
    {
        _pendingKeys.Add(key);
        if (_virtualKeys.TryGetValue(key, out var button)) _pendingVirtual.Add(button);
    }

    public void VirtualButtonDown(string name) => _pendingVirtual.Add(name);

    /// <summary>Characters typed, in order; control characters are the keys' business and are dropped.</summary>
    public void TypeText(string text)
    {
        foreach (char c in text)
            if (!char.IsControl(c)) _pendingText.Append(c);
    }

    /// <summary>
    /// The host saw the fingers on the screen anew (other than the one the mouse stands in for): report each with
    /// <see cref="TouchPoint"/> after this. What the host saw last before a frame is what the frame gets; a finger
    /// that came and went between two frames is not seen.
    /// </summary>
    public void BeginTouchPoints() => _pendingFingers.Clear();

    /// <summary>One finger on the screen, by the host's id for it, at a point in design pixels.</summary>
    public void TouchPoint(int id, Vector2 designPixels) => _pendingFingers.Add((id, designPixels));

    /// <summary>Turns the events since the last frame into this frame's snapshot. Called by the frame loop only.</summary>
    internal void Snapshot()
    {
        Changed = PointerPosition != _pendingPosition;
        PointerPosition = _pendingPosition;
        for (int b = 0; b < Buttons; b++)
        {
            _pressed[b] = _pendingDown[b];
            _released[b] = _pendingUp[b];
            Changed |= _pressed[b] || _released[b];
            _held[b] = _pendingHeld[b];
            _pendingDown[b] = false;
            _pendingUp[b] = false;
        }
        Swap(_keys, _pendingKeys);
        Swap(_virtual, _pendingVirtual);
        TypedText = _pendingText.Length == 0 ? "" : _pendingText.ToString();
        _pendingText.Clear();
        Changed |= _keys.Count > 0 || _virtual.Count > 0 || TypedText.Length > 0;
        BuildMouseTouch();
        BuildFingerTouches();
    }

    /// <summary>Hides this frame's snapshot from the world: something drawn over it took the input.</summary>
    internal void Withhold()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_held);
        _keys.Clear();
        _virtual.Clear();
        _touches.Clear();
        TypedText = "";
    }

    private void BuildMouseTouch()
    {
        _touches.Clear();
        if (_pressed[0]) _touches.Add(new Touch(0, TouchPhase.Began, PointerPosition));
        else if (_released[0]) _touches.Add(new Touch(0, TouchPhase.Ended, PointerPosition));
        else if (_held[0]) _touches.Add(new Touch(0, PointerPosition != _lastTouchPosition ? TouchPhase.Moved : TouchPhase.Stationary, PointerPosition));
        if (_touches.Count > 0) _lastTouchPosition = PointerPosition;
    }

    /// <summary>Real fingers follow the mouse's stand-in, with ids from 1: began, moved or stationary, or ended when gone.</summary>
    private void BuildFingerTouches()
    {
        _previousFingers.Clear();
        _previousFingers.AddRange(_fingers);
        _fingers.Clear();
        _fingers.AddRange(_pendingFingers);
        foreach (var (id, at) in _fingers)
        {
            int was = IndexOf(_previousFingers, id);
            var phase = was < 0 ? TouchPhase.Began : _previousFingers[was].Position != at ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches.Add(new Touch(id + 1, phase, at));
            Changed |= phase != TouchPhase.Stationary;
        }
        foreach (var (id, at) in _previousFingers)
        {
            if (IndexOf(_fingers, id) >= 0) continue;
            _touches.Add(new Touch(id + 1, TouchPhase.Ended, at));
            Changed = true;
        }
    }

    private static int IndexOf(List<(int Id, Vector2 Position)> fingers, int id)
    {
        for (int i = 0; i < fingers.Count; i++)
            if (fingers[i].Id == id) return i;
        return -1;
    }

    private static void Swap<T>(HashSet<T> current, HashSet<T> pending)
    {
        current.Clear();
        if (pending.Count == 0) return;
        current.UnionWith(pending);
        pending.Clear();
    }
}
