/*
 * Runs the built program as a child process and judges it from outside: by exit status, both
 * output streams, screenshots and the settings it stored. Each test makes its own Scratch folder,
 * writes its input there, starts the program through ProgramRun and calls WaitForExit before
 * reading files or output, because only then is everything written. Tests that need a window pass
 * the shared display's name; the two plain Theory tests pass null, since their runs must end
 * before a window is wanted. Status 0 means the script reached its quit, 2 that the script or the
 * command line was refused.
 */
using StarTrace.Desktop.Tests.Support;
using StarTrace.Desktop.Window;
using StarTrace.Game.Demo;

namespace StarTrace.Desktop.Tests.Program;

/// <summary>The real program driven by --script: what it draws, what it stores, and how it fails.</summary>
[Collection(XDisplayCollection.Name)]
public sealed class ScriptRunTests(XDisplay display)
{
    /// <summary>
    /// The two sizes differ in shape (16:9 and 5:4), so the same script coordinates must land
    /// correctly under two different letterbox mappings.
    /// </summary>
    [DisplayTheory]
    [InlineData(1280, 720)]
    [InlineData(1000, 800)]
    public void A_scripted_drag_and_click_show_in_the_screenshots_and_the_stored_settings(int width, int height)
    {
        using var scratch = new Scratch();
        string dataDir = scratch.File("data");
        var script = scratch.Write("run.txt", $"""
            frames 3
            drag 200 300 700 300 0.4
            # long enough for the finished stroke to move into the ink layer
            wait 0.6
            screenshot {scratch.File("drawn.png")}
            click DemoButton
            frames 3
            screenshot {scratch.File("clicked.png")}
            quit
            """);
        using var run = ProgramRun.Start(display.Name, "--scene", "demo", "--data-dir", dataDir, "--script", script, "--window", $"{width}x{height}");

        Assert.Equal(0, run.WaitForExit());
        Assert.Empty(run.ErrorLines);
        using var drawn = new Shot(scratch.File("drawn.png"));
        Assert.Equal((width, height), (drawn.Width, drawn.Height));
        // The script's drag is in design pixels but a shot is in window pixels, so each probe
        // point is converted through the letterbox for this window size.
        var lb = Letterbox.For(width, height);
        var background = drawn.At(Px(lb, 450, 200).X, Px(lb, 450, 200).Y);
        // The drag runs from x 200 to 700 at y 300; the probes stay 20 design pixels inside both
        // ends, and the background point lies 100 above the line.
        foreach (int x in new[] { 220, 300, 450, 600, 680 })
        {
            var p = Px(lb, x, 300);
            var c = drawn.At(p.X, p.Y);
            Assert.True(c.B > 150 && c.R < 120, $"no stroke at design ({x}, 300): {c}");
        }
        Assert.True(background.R > 200 && background.G > 200, $"the area above the stroke is not background: {background}");

        using var clicked = new Shot(scratch.File("clicked.png"));
        var label = lb.ToWindowRect(DemoLayout.RectOf("Label"));
        // Both shots come from one run, with the click between them, so a difference inside the
        // label's rectangle is put down to the click. Asking for more than 100 pixels keeps a few
        // stray ones from passing as new text.
        Assert.True(clicked.DifferingPixels(drawn, label.X, label.Y, label.W, label.H) > 100, "the label did not change after 'click'");
        // Exactly 1 shows that the click was counted once and that the value had reached the data
        // folder by the time the program ended.
        Assert.Equal(1, scratch.StoredInt(dataDir, DemoController.CounterKey));
    }

    [DisplayFact]
    public void Without_a_sound_device_the_start_prints_no_sound_library_lines()
    {
        using var scratch = new Scratch();
        var script = scratch.Write("quiet.txt", "frames 2\nquit\n");
        using var run = ProgramRun.Start(display.Name, "--scene", "demo", "--data-dir", scratch.File("data"), "--script", script);

        Assert.Equal(0, run.WaitForExit());
        // The test machines have no sound card; where one opens, there is nothing to say at all.
        Assert.DoesNotContain("ALSA", run.Stderr);
        // AUDIO is searched for in both streams, ALSA only in stderr, where that library prints
        // its messages by default.
        Assert.DoesNotContain("AUDIO", run.Stderr);
        Assert.DoesNotContain("AUDIO", run.Stdout);
    }

    [DisplayFact]
    public void A_click_as_the_very_first_command_takes_effect()
    {
        using var scratch = new Scratch();
        string dataDir = scratch.File("data");
        // No frames or wait stands before the first click. Were it lost while the scene was still
        // starting, the second click alone would leave the counter at 1 instead of 2.
        var script = scratch.Write("first.txt", "click DemoButton\nframes 3\nclick DemoButton\nframes 3\nquit\n");
        using var run = ProgramRun.Start(display.Name, "--scene", "demo", "--data-dir", dataDir, "--script", script);

        Assert.Equal(0, run.WaitForExit());
        Assert.Equal(2, scratch.StoredInt(dataDir, DemoController.CounterKey));
    }

    [DisplayFact]
    public void A_click_on_a_control_that_is_not_there_stops_the_run_with_status_2_naming_the_line_once()
    {
        using var scratch = new Scratch();
        var script = scratch.Write("missing.txt", "frames 2\nclick NoSuchButton\nquit\n");
        using var run = ProgramRun.Start(display.Name, "--scene", "demo", "--data-dir", scratch.File("data"), "--script", script);

        Assert.Equal(2, run.WaitForExit());
        const string message = "missing.txt:2: there is no active control named 'NoSuchButton'";
        // Single fails on no match as well as on two, so the message must be there and must not be
        // printed again by another layer.
        Assert.Single(run.Stderr.Split('\n'), l => l.Contains(message, StringComparison.Ordinal));
    }

    [DisplayFact]
    public void The_scene_command_waits_until_the_scene_shows_and_an_unknown_scene_stops_the_run_naming_the_line()
    {
        using var scratch = new Scratch();
        // The settings button is the menu's: clicking it right after the command needs the menu on screen.
        var good = scratch.Write("scene.txt", "frames 2\nscene menu\nclick BtnSettings\nframes 2\nquit\n");
        // Status 0 is the proof here: a click on a control that is not on screen ends a run with
        // status 2. The using statement also closes this run before the next one starts on the
        // same data folder.
        using (var run = ProgramRun.Start(display.Name, "--scene", "demo", "--data-dir", scratch.File("data"), "--script", good))
            Assert.Equal(0, run.WaitForExit());

        var bad = scratch.Write("noscene.txt", "frames 2\nscene NoSuchScene\nquit\n");
        using var failed = ProgramRun.Start(display.Name, "--scene", "demo", "--data-dir", scratch.File("data"), "--script", bad);
        Assert.Equal(2, failed.WaitForExit());
        Assert.Contains("noscene.txt:2: there is no scene named 'NoSuchScene'", failed.Stderr);
    }

    /// <summary>
    /// The second row shows that a comment counts as a line. In the third, two good moves come
    /// first, so the whole script has to be checked before any of it is played.
    /// </summary>
    [Theory]
    [InlineData("frames 2\njump\n", "bad.txt:2: unknown command 'jump'")]
    [InlineData("# start\nwait\n", "bad.txt:2: 'wait' takes a number of seconds")]
    [InlineData("move 1 2\nmove 3 4\nkey BANANA\n", "bad.txt:3: 'BANANA' is not a key name")]
    public void A_script_with_a_bad_line_stops_with_status_2_before_any_window_opens(string text, string expected)
    {
        using var scratch = new Scratch();
        var script = scratch.Write("bad.txt", text);
        // No display at all: the script is checked before the window would need one.
        using var run = ProgramRun.Start(null, "--data-dir", scratch.File("data"), "--script", script);

        Assert.Equal(2, run.WaitForExit());
        Assert.Contains(expected, run.Stderr);
        // ProgramRun sets the variable for the first-frame marker on each start, so a missing
        // marker means that no frame was shown.
        Assert.DoesNotContain(DesktopHost.FirstFrameMarker, run.Stdout);
    }

    [DisplayFact]
    public void A_data_folder_that_is_a_file_does_not_stop_the_game_which_says_why_and_plays()
    {
        using var scratch = new Scratch();
        // A regular file already holding the folder's name keeps the program from creating or
        // using a folder there.
        var notAFolder = scratch.Write("data", "a file where the folder should be");
        var script = scratch.Write("run.txt", $"frames 3\nscreenshot {scratch.File("shot.png")}\nquit\n");
        using var run = ProgramRun.Start(display.Name, "--data-dir", notAFolder, "--script", script);

        Assert.Equal(0, run.WaitForExit());
        Assert.Contains("Cannot use the data folder", run.Stdout + run.Stderr);
        Assert.True(File.Exists(scratch.File("shot.png")));
        // The file must survive unchanged: the program may not clear it away to make room for its
        // folder.
        Assert.Equal("a file where the folder should be", File.ReadAllText(notAFolder));
    }

    /// <summary>
    /// Each row is added after --data-dir, so the lone --window is the last argument and finds no
    /// value behind it. /dev/zero has no end, so a program that tried to read it through would run
    /// until WaitForExit gives up.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--ads", "sometimes" }, "--ads takes always, never or flaky")]
    [InlineData(new[] { "--script", "/nonexistent/run.txt" }, "cannot read the script")]
    [InlineData(new[] { "--script", "/" }, "cannot read the script '/': it is a folder")]
    [InlineData(new[] { "--script", "/dev/zero" }, "cannot read the script '/dev/zero': it is a character device, not a regular file")]
    [InlineData(new[] { "--window" }, "--window needs a value")]
    [InlineData(new[] { "--scene", "NoSuchScene" }, "there is no scene named 'NoSuchScene'")]
    public void A_bad_command_line_exits_with_status_2_and_says_why(string[] args, string expected)
    {
        using var scratch = new Scratch();
        // A data folder of its own first, so that no row can touch the user's.
        using var run = ProgramRun.Start(null, ["--data-dir", scratch.File("data"), .. args]);
        Assert.Equal(2, run.WaitForExit());
        Assert.Contains(expected, run.Stderr);
    }

    /// <summary>
    /// Maps a design point to the window pixel that holds it; the casts drop the fraction, so 12.9
    /// becomes 12.
    /// </summary>
    private static (int X, int Y) Px(Letterbox lb, float x, float y)
    {
        var p = lb.ToWindow(new(x, y));
        return ((int)p.X, (int)p.Y);
    }
}
