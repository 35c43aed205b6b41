/*
 * Runs the program in an X window, works it with xdotool and judges it by pixels in captures of
 * that window. Both tests take the same path: start with a data folder of their own, wait for the
 * first frame, find the window, place the pointer, then compare captures from before and after an
 * event. One aims at fixed positions; the other gets its target from a headless world over the
 * same content. Design pixels go to the mouse and the captures unmapped, so the window must stay
 * 1280×720.
 */
using System.Globalization;
using StarTrace.Desktop.Tests.Support;

namespace StarTrace.Desktop.Tests.Program;

/// <summary>
/// A tracing level in a real window, read back from the window itself (what is on screen, not the back buffer),
/// so that drawing only what changed is checked too.
/// </summary>
[Collection(XDisplayCollection.Name)]
public sealed class LevelScreenTests(XDisplay display)
{
    // Design pixels of Number1 (1280×720 window, so also window pixels): the first dot and the pause control.
    private static readonly (int X, int Y) FirstDot = (575, 302);
    private static readonly (int X, int Y) PauseButton = (1212, 60);

    /// <summary>Inside the paused layer's play control, left of its white arrow.</summary>
    private static readonly (int X, int Y) BigPlay = (560, 360);

    [DisplayFact("xdotool", "import")]
    public void The_next_dot_pulses_on_screen_and_pause_shows_the_play_control()
    {
        DisplayRequirements.Require("xdotool", "import");
        using var scratch = new Scratch();
        using var run = ProgramRun.Start(display.Name, "--scene", "Number1", "--data-dir", scratch.File("data"));
        run.WaitForFirstFrame();
        string window = display.Xdo("search", "--sync", "--name", "^StarTrace$").Split('\n')[0].Trim();
        // The window warps the pointer to the screen centre when it opens; the corner lies outside
        // the areas compared below.
        display.Xdo("mousemove", "--window", window, "3", "3");
        Thread.Sleep(400);

        using var first = display.Capture(window, scratch.File("first.png"));
        Thread.Sleep(450);
        using var second = display.Capture(window, scratch.File("second.png"));
        Assert.True(second.DifferingPixels(first, FirstDot.X - 40, FirstDot.Y - 40, 80, 80) > 50, "the dot in turn looks the same 0.45 s later");
        // A patch away from the dot must match exactly, so the change above is not one of the
        // whole picture.
        Assert.Equal(0, second.DifferingPixels(first, 20, 12, 96, 96));

        display.Xdo("mousemove", "--window", window, Px(PauseButton.X), Px(PauseButton.Y));
        Thread.Sleep(100);
        display.Xdo("mousedown", "1");
        Thread.Sleep(120);
        display.Xdo("mouseup", "1");
        Thread.Sleep(400);
        using var paused = display.Capture(window, scratch.File("paused.png"));
        // One big orange play control over the veiled level, where the figure was.
        Assert.True(Count(paused, BigPlay, IsOrange) > 1500, "no big play control over the paused level");
        // The same count on a capture from before the press ties the orange to the pause.
        Assert.True(Count(second, BigPlay, IsOrange) < 100, "the middle of the level was orange before the press");
        Assert.Empty(run.ErrorLines);
    }

    [DisplayFact("xdotool", "import")]
    public void A_tap_on_a_locked_level_changes_the_picture_for_a_moment()
    {
        DisplayRequirements.Require("xdotool", "import");
        // Found before the program starts, so a wrong premise fails without opening a window.
        var locked = LockedLevelButton("MadNumber");
        using var scratch = new Scratch();
        using var run = ProgramRun.Start(display.Name, "--scene", "MadNumber", "--data-dir", scratch.File("data"));
        run.WaitForFirstFrame();
        string window = display.Xdo("search", "--sync", "--name", "^StarTrace$").Split('\n')[0].Trim();
        // The pointer rests on the button before the first capture, so its arrival there is not
        // counted as movement.
        display.Xdo("mousemove", "--window", window, Px(locked.Center.X), Px(locked.Center.Y));
        Thread.Sleep(700);
        using var before = display.Capture(window, scratch.File("before.png"));

        display.Xdo("mousedown", "1");
        Thread.Sleep(60);
        display.Xdo("mouseup", "1");
        Thread.Sleep(120);
        using var shaking = display.Capture(window, scratch.File("shaking.png"));
        // Long enough for the shake to end; the picture must then be back exactly.
        Thread.Sleep(900);
        using var after = display.Capture(window, scratch.File("after.png"));

        // The margin keeps a button that moves sideways inside the box: X 100 and width 120 give
        // columns 80 to 239.
        var (x, y, w, h) = ((int)locked.X - 20, (int)locked.Y - 10, (int)locked.Width + 40, (int)locked.Height + 20);
        Assert.True(shaking.DifferingPixels(before, x, y, w, h) > 200, "the locked level did not move when tapped");
        Assert.Equal(0, after.DifferingPixels(before, x, y, w, h));
        Assert.Empty(run.ErrorLines);
    }

    /// <summary>Where a family screen puts its second level, locked for a fresh player (design pixels = window pixels at 1280×720).</summary>
    private static Runtime.Ui.RectF LockedLevelButton(string screen)
    {
        // Empty in-memory settings stand for the fresh player that the new data folder gives the
        // real run.
        using var world = Game.GameSetup.CreateWorld(Path.Combine(AppContext.BaseDirectory, "content"), Runtime.Storage.StoredSettings.InMemory());
        world.Scenes.LoadNow(screen);
        new Runtime.Hosting.HeadlessHost(world).Frames(2);
        var family = Services.Levels.LevelPackage.Of(world)!.Catalog.Family(screen)!;
        var button = world.FindByName(Services.Levels.LevelSelectScreen.ButtonName(family.Levels[1].Name))!;
        Assert.True(Services.Levels.LevelSelectScreen.IsLocked(button));
        return Runtime.Ui.UiLayout.RectOf(button);
    }

    /// <summary>
    /// #FFB347 (255, 179, 71) passes; white fails on green and blue.
    /// </summary>
    private static bool IsOrange(Raylib_cs.Color c) => c.R > 230 && c.G is > 130 and < 185 && c.B < 80;

    /// <summary>
    /// Counts matches in an 88×88 square, 7744 pixels at most; round BigPlay it covers x 516 to 603
    /// and y 316 to 403.
    /// </summary>
    private static int Count(Shot shot, (int X, int Y) centre, Func<Raylib_cs.Color, bool> match)
    {
        int n = 0;
        for (int y = centre.Y - 44; y < centre.Y + 44; y++)
            for (int x = centre.X - 44; x < centre.X + 44; x++)
                if (match(shot.At(x, y))) n++;
        return n;
    }

    /// <summary>
    /// Whole pixels for xdotool; a half goes to the even neighbour, so 100.5 gives "100".
    /// </summary>
    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
}
