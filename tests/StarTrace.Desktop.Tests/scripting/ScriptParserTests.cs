/*
 * Feeds script text straight to ScriptParser, with no window or child process, and checks the
 * commands or the exception that come back. Good scripts are compared by verb, argument and source
 * line; bad ones must raise a ScriptException that carries the file name and line. Further tests
 * cover limits on the script as a whole: its total playing time, and the kind and size of file
 * ParseFile accepts. Messages are matched by fragments, so rewording one in the parser means
 * changing the rows here.
 */
using System.Numerics;
using StarTrace.Desktop.Scripting;
using StarTrace.Tests.Shared;

namespace StarTrace.Desktop.Tests.Scripting;

public sealed class ScriptParserTests
{
    [Fact]
    public void Each_command_is_read_with_its_line_and_arguments()
    {
        const string script = """
            # a demo run
            wait 1.5
            frames 10   # trailing comment
            move 640 360
            wmove 1.5 -2

            down
            up
            drag 100 200 400 200 0.5
            wdrag 0 0 2 1 0.25
            key ESCAPE
            key kp_1
            click Play Button
            screenshot out dir/shot.png
            redrawcheck check.png
            scene Number2
            quit
            """;
        // A raw string literal takes its line ends from the source file, so a checkout with
        // Windows line ends would otherwise change the input.
        var c = ScriptParser.Parse(script.Replace("\r\n", "\n"), "demo.txt");

        Assert.Equal(
            new[]
            {
                ScriptVerb.Wait, ScriptVerb.Frames, ScriptVerb.Move, ScriptVerb.WorldMove, ScriptVerb.Down, ScriptVerb.Up,
                ScriptVerb.Drag, ScriptVerb.WorldDrag, ScriptVerb.Key, ScriptVerb.Key, ScriptVerb.Click, ScriptVerb.Screenshot, ScriptVerb.RedrawCheck, ScriptVerb.Scene, ScriptVerb.Quit,
            },
            c.Select(x => x.Verb));
        Assert.Equal(new[] { 2, 3, 4, 5, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17 }, c.Select(x => x.Line));
        Assert.Equal(1.5f, c[0].Seconds);
        Assert.Equal(10, c[1].Count);
        Assert.Equal(new Vector2(640, 360), c[2].To);
        Assert.Equal(new Vector2(1.5f, -2f), c[3].To);
        Assert.Equal((new Vector2(100, 200), new Vector2(400, 200), 0.5f), (c[6].From, c[6].To, c[6].Seconds));
        Assert.Equal((new Vector2(0, 0), new Vector2(2, 1), 0.25f), (c[7].From, c[7].To, c[7].Seconds));
        Assert.Equal("kp_1", c[9].Text);
        // Control and file names may contain spaces, so the rest of the line is one argument.
        Assert.Equal("Play Button", c[10].Text);
        Assert.Equal("out dir/shot.png", c[11].Text);
        Assert.Equal("check.png", c[12].Text);
        Assert.Equal("Number2", c[13].Text);
    }

    /// <summary>
    /// Several rows sit just outside a range: 0 and 36001 frames, 601 seconds. NaN and 1e9 are
    /// forms a float parser can accept, so the first must be refused as a number and the second by
    /// the time limit. The decimal comma must fail whatever the machine's culture.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "unknown command 'jump'")]
    [InlineData("wait", "'wait' takes a number of seconds")]
    [InlineData("wait soon", "'soon' is not a number")]
    [InlineData("wait -1", "negative time")]
    [InlineData("wait NaN", "'NaN' is not a number")]
    [InlineData("wait 1,5", "'1,5' is not a number")]
    [InlineData("frames 0", "from 1 to 36000")]
    [InlineData("frames 36001", "from 1 to 36000")]
    [InlineData("ink 0", "from 1 to 1000000")]
    [InlineData("ink 1000001", "from 1 to 1000000")]
    [InlineData("ink many", "not a whole number of segments")]
    [InlineData("ink", "'ink' takes a number of segments")]
    [InlineData("wait 601", "at most 600 seconds")]
    [InlineData("drag 1 2 3 4 1e9", "at most 600 seconds")]
    [InlineData("frames 2.5", "not a whole number")]
    [InlineData("move 640", "'move' takes x and y")]
    [InlineData("move 640 360 0", "'move' takes x and y")]
    [InlineData("wmove a 2", "'a' is not a number (x of 'wmove')")]
    [InlineData("down now", "'down' takes no argument")]
    [InlineData("quit 0", "'quit' takes no argument")]
    [InlineData("drag 1 2 3 4", "x1 y1 x2 y2 seconds")]
    [InlineData("drag 1 2 3 4 -0.5", "negative time")]
    [InlineData("wdrag 1 2 3 y 0.5", "'y' is not a number (y of 'wdrag')")]
    [InlineData("key", "'key' takes a key name")]
    [InlineData("key KEY_ESCAPE", "'KEY_ESCAPE' is not a key name")]
    [InlineData("key NULL", "'NULL' is not a key name")]
    [InlineData("key ESC APE", "'key' takes a key name")]
    [InlineData("click", "'click' takes the name of a control")]
    [InlineData("screenshot", "'screenshot' takes a file name")]
    [InlineData("screenshot out.jpg", "PNG files")]
    [InlineData("redrawcheck", "'redrawcheck' takes a file name")]
    [InlineData("redrawcheck out.bmp", "PNG files")]
    public void A_bad_line_stops_the_script_with_its_file_and_line_number(string badLine, string expected)
    {
        // Two good lines come first, one of them a comment, so the bad line is number 3 only if
        // comments are counted.
        string script = "frames 1\n# fine so far\n" + badLine + "\nquit\n";
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(script, "run.txt"));
        Assert.Equal(3, e.Line);
        Assert.StartsWith("run.txt:3: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void The_ink_command_keeps_its_number_of_segments()
    {
        var only = Assert.Single(ScriptParser.Parse("ink 100000\n", "heavy.txt"));
        Assert.Equal((ScriptVerb.Ink, 100_000), (only.Verb, only.Count));
    }

    [Fact]
    public void Comments_and_blank_lines_are_nothing_and_windows_line_ends_are_accepted()
    {
        var c = ScriptParser.Parse("# only talk\r\n\r\n   \r\n  # indented\r\nquit\r\n", "x.txt");
        var only = Assert.Single(c);
        Assert.Equal((ScriptVerb.Quit, 5), (only.Verb, only.Line));
    }

    [Theory]
    [InlineData("wait ")]
    [InlineData("key ")]
    [InlineData("jump")]
    public void An_error_line_cuts_a_huge_argument_short(string start)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(start + new string('x', 100_000), "run.txt"));
        // The bound covers the whole message, file and line prefix included, although the argument
        // has 100,000 characters.
        Assert.InRange(e.Message.Length, 1, 200);
    }

    /// <summary>
    /// A failsAt of 0 means the script is accepted. Six waits of 600 s make exactly 3600 and pass;
    /// the seventh reaches 4200 and is named. Commands without a time count too: 216,000 ups pass
    /// and one more fails, which makes each worth 1/60 s.
    /// </summary>
    [Theory]
    [InlineData(6, "wait 600", 0)]
    [InlineData(7, "wait 600", 7)]
    [InlineData(7, "frames 36000", 7)]
    [InlineData(7, "drag 0 0 1 1 600", 7)]
    [InlineData(216_000, "up", 0)]
    [InlineData(216_001, "up", 216_001)]
    public void A_whole_script_lets_the_game_run_at_most_an_hour(int lines, string line, int failsAt)
    {
        var text = string.Concat(Enumerable.Repeat(line + "\n", lines));
        if (failsAt == 0)
        {
            Assert.Equal(lines, ScriptParser.Parse(text, "run.txt").Count);
            return;
        }
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(text, "run.txt"));
        Assert.Equal(failsAt, e.Line);
        Assert.Contains("more than the 3600 a whole script may", e.Message);
    }

    [Fact]
    public async Task Only_a_regular_file_within_the_size_bound_is_read_as_a_script()
    {
        var dir = Directory.CreateTempSubdirectory("startrace-script-").FullName;
        try
        {
            string Write(string name, string text)
            {
                var path = Path.Combine(dir, name);
                File.WriteAllText(path, text);
                return path;
            }
            // The byte order mark must be skipped, or it would become part of the verb and quit
            // would be unknown.
            Assert.Equal(ScriptVerb.Quit, Assert.Single(ScriptParser.ParseFile(Write("bom.txt", "\uFEFFquit\n"))).Verb);
            // The comment's two leading characters and the quit line put the file 8 bytes over the
            // limit. Its content is otherwise valid, so only the size can be the reason for
            // refusal.
            var big = Write("big.txt", "# " + new string('x', ScriptParser.MaxFileBytes) + "\nquit\n");
            Assert.Contains("more than the 1048576", Assert.Throws<IOException>(() => ScriptParser.ParseFile(big)).Message);
            Assert.Contains("no such file", Assert.Throws<IOException>(() => ScriptParser.ParseFile(Path.Combine(dir, "none.txt"))).Message);
            Assert.Contains("a character device", Assert.Throws<IOException>(() => ScriptParser.ParseFile("/dev/zero")).Message);

            var pipe = Path.Combine(dir, "pipe.txt");
            SpecialFiles.MakePipe(pipe);
            // Opening a pipe that has no writer can block for good. Reading on another thread with
            // a 20 s limit turns such a hang into a failed test.
            var reading = Task.Run(() => Assert.Throws<IOException>(() => ScriptParser.ParseFile(pipe)));
            Assert.Contains("a named pipe", (await reading.WaitAsync(TimeSpan.FromSeconds(20))).Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
