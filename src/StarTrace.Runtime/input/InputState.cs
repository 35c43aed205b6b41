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
    private Vector2 _pendingPosition;
    private Vector2 _lastTouchPosition;

    /// <summary>Pointer position this frame (design pixels).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True when the pointer moved or a button changed since the last frame.</summary>
    public bool Changed { get; private set; }

    public bool GetPointerDown(int button) => (uint)button < Buttons && _pressed[button];
    public bool GetPointerHeld(int button) => (uint)button < Buttons && _held[button];
    public bool GetPointerUp(int button) => (uint)button < Buttons && _released[button];

    public bool GetKeyDown(Key key) => _keys.Contains(key);

    /// <summary>The device's back key: Escape on a keyboard.</summary>
    public const Key BackKey = Key.Escape;

    /// <summary>The back key went down in this frame.</summary>
    public bool BackPressed => _keys.Contains(BackKey);

    /// <summary>A named virtual button (such as "Play") went down in this frame.</summary>
    public bool GetButtonDown(string name) => _virtual.Contains(name);

    /// <summary>The mouse's primary button stands in for one finger (id 0); real touches come after it.</summary>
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
        Changed |= _keys.Count > 0 || _virtual.Count > 0;
        BuildMouseTouch();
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
    }

    private void BuildMouseTouch()
    {
        _touches.Clear();
        if (_pressed[0]) _touches.Add(new Touch(0, TouchPhase.Began, PointerPosition));
        else if (_released[0]) _touches.Add(new Touch(0, TouchPhase.Ended, PointerPosition));
        else if (_held[0]) _touches.Add(new Touch(0, PointerPosition != _lastTouchPosition ? TouchPhase.Moved : TouchPhase.Stationary, PointerPosition));
        if (_touches.Count > 0) _lastTouchPosition = PointerPosition;
    }

    private static void Swap<T>(HashSet<T> current, HashSet<T> pending)
    {
        current.Clear();
        if (pending.Count == 0) return;
        current.UnionWith(pending);
        pending.Clear();
    }
}
