using System.Numerics;

namespace StarTrace.Desktop.Scripting;

public enum ScriptVerb { Wait, Frames, Move, WorldMove, Down, Up, Drag, WorldDrag, Key, Click, Screenshot, Quit, Ink, Scene, RedrawCheck }

/// <summary>
/// One line of a script. Points are design pixels, or world units for the world forms;
/// <see cref="Text"/> holds the key name, control name, screenshot path or scene name.
/// </summary>
public sealed record ScriptCommand(int Line, ScriptVerb Verb)
{
    public float Seconds { get; init; }
    public int Count { get; init; }
    public Vector2 From { get; init; }
    public Vector2 To { get; init; }
    public string Text { get; init; } = "";
}

/// <summary>A script that cannot be run: names the file and line at fault.</summary>
public sealed class ScriptException(string file, int line, string problem)
    : Exception($"{file}:{line}: {problem}")
{
    public int Line { get; } = line;
}
