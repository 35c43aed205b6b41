using Raylib_cs;
using StarTrace.Runtime.Input;

namespace StarTrace.Desktop.Input;

/// <summary>Keyboard keys by raylib's names (ESCAPE, KP_1, LEFT_SHIFT…) and the game's keys they stand for.</summary>
public static class KeyNames
{
    private static readonly Dictionary<string, KeyboardKey> ByName = Build();

    private static Dictionary<string, KeyboardKey> Build()
    {
        var map = new Dictionary<string, KeyboardKey>(StringComparer.Ordinal);
        foreach (var k in Enum.GetValues<KeyboardKey>())
            if (k != KeyboardKey.Null) map[Normalize(k.ToString())] = k;
        // raylib spells this one KEY_KB_MENU.
        map["KBMENU"] = KeyboardKey.KeyboardMenu;
        return map;
    }

    // raylib writes KP_1 and LEFT_SHIFT where the binding writes Kp1 and LeftShift: compare without case or underscores.
    private static string Normalize(string name) => name.Replace("_", "", StringComparison.Ordinal).ToUpperInvariant();

    public static bool IsKnown(string name) => TryGet(name, out _);

    public static bool TryGet(string name, out KeyboardKey key) => ByName.TryGetValue(Normalize(name), out key);

    /// <summary>The game's key for a keyboard key, or <see cref="Key.None"/> for keys the game does not listen to.</summary>
    public static Key ToGameKey(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape or KeyboardKey.Back => Key.Escape,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        >= KeyboardKey.A and <= KeyboardKey.Z => Key.A + (key - KeyboardKey.A),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => Key.Zero + (key - KeyboardKey.Zero),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => Key.Zero + (key - KeyboardKey.Kp0),
        KeyboardKey.F1 => Key.F1,
        KeyboardKey.F12 => Key.F12,
        _ => Key.None,
    };
}
