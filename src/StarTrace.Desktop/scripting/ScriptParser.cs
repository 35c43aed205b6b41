using System.Globalization;
using System.Numerics;
using System.Text;
using StarTrace.Desktop.Input;
using StarTrace.Runtime.Storage;

namespace StarTrace.Desktop.Scripting;

/// <summary>Reads the script format: one command a line, '#' starts a comment. The whole file is checked before anything runs.</summary>
public static class ScriptParser
{
    /// <summary>Longest time a wait or a drag may take: a script is a run of the game, not a way to hang it.</summary>
    public const float MaxSeconds = 600f;

    /// <summary>Most frames one command may let run: ten minutes at 60 frames a second.</summary>
    public const int MaxFrames = 36_000;

    /// <summary>Most segments one ink command may lay down: a heavy-ink benchmark, not a way to fill the memory.</summary>
    public const int MaxInkSegments = 1_000_000;

    /// <summary>Largest script file read: a long benchmark run is a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Longest a whole script may let the game run, counting its waits, drags and frames (one a command at least).</summary>
    public const float MaxTotalSeconds = 3600f;

    private const double FrameSeconds = 1.0 / 60.0;

    /// <summary>
    /// Reads and checks the script at <paramref name="path"/>, which must be a regular file of at most
    /// <see cref="MaxFileBytes"/> bytes (a pipe or a device is never opened). Throws <see cref="IOException"/> saying
    /// why it cannot be read, and <see cref="ScriptException"/> for a line it cannot run.
    /// </summary>
    public static IReadOnlyList<ScriptCommand> ParseFile(string path)
    {
        var read = GuardedFile.Read(path, MaxFileBytes);
        var bytes = read.Outcome switch
        {
            GuardedReadOutcome.Read => read.Bytes!,
            GuardedReadOutcome.Missing => throw new IOException("there is no such file"),
            _ => throw new IOException(read.Reason),
        };
        var text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetString(bytes);
        return Parse(text.TrimStart('\uFEFF'), Path.GetFileName(path));
    }

    public static IReadOnlyList<ScriptCommand> Parse(string text, string fileName)
    {
        var commands = new List<ScriptCommand>();
        double total = 0;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            var command = ParseLine(line, lineNo, fileName);
            total += command.Verb switch
            {
                ScriptVerb.Wait or ScriptVerb.Drag or ScriptVerb.WorldDrag => Math.Max((double)command.Seconds, FrameSeconds),
                ScriptVerb.Frames => command.Count * FrameSeconds,
                _ => FrameSeconds,
            };
            // A hair over, so that sixty frames a second for an hour sum to no more than the hour.
            if (total > MaxTotalSeconds + 1e-6)
                throw new ScriptException(fileName, lineNo, $"by this line the script runs {total:0} seconds, more than the {MaxTotalSeconds:0} a whole script may");
            commands.Add(command);
        }
        return commands;
    }

    private static ScriptCommand ParseLine(string line, int lineNo, string file)
    {
        int space = line.IndexOfAny([' ', '\t']);
        string word = (space < 0 ? line : line[..space]).ToLowerInvariant();
        string rest = space < 0 ? "" : line[(space + 1)..].Trim();
        string[] args = rest.Length == 0 ? [] : rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        var error = new Func<string, ScriptException>(problem => new ScriptException(file, lineNo, problem));

        void Expect(int n, string form)
        {
            if (args.Length != n) throw error($"'{ErrorText.Cut(word)}' takes {form}, as in '{Example(word)}'");
        }

        float Number(int index, string what)
        {
            if (!float.TryParse(args[index], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
                throw error($"'{ErrorText.Cut(args[index])}' is not a number ({what} of '{ErrorText.Cut(word)}')");
            return v;
        }

        float Duration(int index)
        {
            float s = Number(index, "seconds");
            if (s < 0f) throw error($"'{ErrorText.Cut(word)}' cannot take a negative time ({ErrorText.Cut(args[index])})");
            if (s > MaxSeconds) throw error($"'{ErrorText.Cut(word)}' takes at most {MaxSeconds:0} seconds, not {ErrorText.Cut(args[index])}");
            return s;
        }

        Vector2 Point(int first) => new(Number(first, "x"), Number(first + 1, "y"));

        switch (word)
        {
            case "wait":
                Expect(1, "a number of seconds");
                return new ScriptCommand(lineNo, ScriptVerb.Wait) { Seconds = Duration(0) };
            case "frames":
                Expect(1, "a number of frames");
                if (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > MaxFrames)
                    throw error($"'{ErrorText.Cut(args[0])}' is not a whole number of frames from 1 to {MaxFrames}");
                return new ScriptCommand(lineNo, ScriptVerb.Frames) { Count = n };
            case "ink":
                Expect(1, "a number of segments");
                if (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int segments) || segments < 1 || segments > MaxInkSegments)
                    throw error($"'{ErrorText.Cut(args[0])}' is not a whole number of segments from 1 to {MaxInkSegments}");
                return new ScriptCommand(lineNo, ScriptVerb.Ink) { Count = segments };
            case "move":
            case "wmove":
                Expect(2, "x and y");
                return new ScriptCommand(lineNo, word == "move" ? ScriptVerb.Move : ScriptVerb.WorldMove) { To = Point(0) };
            case "down":
            case "up":
            case "quit":
                Expect(0, "no argument");
                return new ScriptCommand(lineNo, word switch { "down" => ScriptVerb.Down, "up" => ScriptVerb.Up, _ => ScriptVerb.Quit });
            case "drag":
            case "wdrag":
                Expect(5, "x1 y1 x2 y2 seconds");
                return new ScriptCommand(lineNo, word == "drag" ? ScriptVerb.Drag : ScriptVerb.WorldDrag)
                {
                    From = Point(0),
                    To = Point(2),
                    Seconds = Duration(4),
                };
            case "key":
                Expect(1, "a key name");
                if (!KeyNames.IsKnown(args[0])) throw error($"'{ErrorText.Cut(args[0])}' is not a key name (raylib names without KEY_, such as ESCAPE, SPACE, A)");
                return new ScriptCommand(lineNo, ScriptVerb.Key) { Text = args[0] };
            case "click":
                if (rest.Length == 0) throw error("'click' takes the name of a control, as in 'click Play'");
                return new ScriptCommand(lineNo, ScriptVerb.Click) { Text = rest };
            case "screenshot":
            case "redrawcheck":
                if (rest.Length == 0) throw error($"'{word}' takes a file name, as in '{word} out.png'");
                if (!rest.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw error($"screenshots are PNG files; '{ErrorText.Cut(rest)}' does not end in .png");
                return new ScriptCommand(lineNo, word == "screenshot" ? ScriptVerb.Screenshot : ScriptVerb.RedrawCheck) { Text = rest };
            case "scene":
                Expect(1, "a scene name");
                return new ScriptCommand(lineNo, ScriptVerb.Scene) { Text = args[0] };
            default:
                throw error($"unknown command '{ErrorText.Cut(word)}'");
        }
    }

    /// <summary>
    /// Supplies the sample line for Expect's message. Commands without arguments fall through to
    /// the word itself, which is their complete form; a new command that takes arguments needs an
    /// entry here.
    /// </summary>
    private static string Example(string word) => word switch
    {
        "wait" => "wait 1.5",
        "frames" => "frames 10",
        "ink" => "ink 25000",
        "move" => "move 640 360",
        "wmove" => "wmove 1.5 -2",
        "drag" => "drag 100 200 400 200 0.5",
        "wdrag" => "wdrag 0 0 2 1 0.5",
        "key" => "key ESCAPE",
        "scene" => "scene Number2",
        _ => word,
    };
}
