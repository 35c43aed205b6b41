using System.Numerics;
using Raylib_cs;
using StarTrace.Desktop.Window;
using StarTrace.Runtime.Input;

namespace StarTrace.Desktop.Input;

/// <summary>
/// Hands what raylib polled to the world's input as events, in design pixels. Call once after every poll:
/// raylib keeps only the latest state, so a press and a release inside one poll cannot be told apart,
/// but the key queue keeps every key pressed.
/// </summary>
internal sealed class RaylibInputReader
{
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly InputState _input;
    private Vector2 _lastWindowPoint = new(float.NaN);
    private Letterbox _lastLetterbox;

    public RaylibInputReader(InputState input) => _input = input;

    public void Read(Letterbox letterbox)
    {
        var p = Raylib.GetMousePosition();
        if (p != _lastWindowPoint || letterbox != _lastLetterbox)
        {
            _input.PointerMove(letterbox.ToDesign(p));
            _lastWindowPoint = p;
            _lastLetterbox = letterbox;
        }
        for (int b = 0; b < Buttons.Length; b++)
        {
            if (Raylib.IsMouseButtonPressed(Buttons[b])) _input.PointerDown(b);
            if (Raylib.IsMouseButtonReleased(Buttons[b])) _input.PointerUp(b);
        }
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = KeyNames.ToGameKey((KeyboardKey)k);
            if (key != Key.None) _input.KeyDown(key);
        }
    }
}
