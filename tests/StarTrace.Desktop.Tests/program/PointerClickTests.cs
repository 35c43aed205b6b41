using System.Globalization;
using StarTrace.Desktop.Tests.Support;
using StarTrace.Desktop.Window;
using StarTrace.Game.Demo;
using StarTrace.Runtime.Ui;

namespace StarTrace.Desktop.Tests.Program;

/// <summary>The real program in a real X window, pressed with real X pointer events.</summary>
[Collection(XDisplayCollection.Name)]
public sealed class PointerClickTests(XDisplay display)
{
    [DisplayTheory("xdotool", "import")]
    [InlineData(1280, 720)]
    [InlineData(1000, 700)] // letterboxed: the click must go through the window-to-design mapping
    public void Clicking_the_demo_button_changes_the_label_and_stores_the_count(int width, int height)
    {
        DisplayRequirements.Require("xdotool", "import");
        using var scratch = new Scratch();
        string dataDir = scratch.File("data");
        using var run = ProgramRun.Start(display.Name, "--scene", "demo", "--data-dir", dataDir, "--window", $"{width}x{height}");
        run.WaitForFirstFrame();
        string window = display.Xdo("search", "--sync", "--name", "^StarTrace$").Split('\n')[0].Trim();

        var letterbox = Letterbox.For(width, height);
        var label = letterbox.ToWindowRect(DemoLayout.RectOf("Label"));
        var title = letterbox.ToWindowRect(DemoLayout.RectOf("Title"));
        var button = letterbox.ToWindow(DemoLayout.RectOf("DemoButton").Center);

        // The window warped the pointer to the screen centre when it opened; move once before relying on it.
        display.Xdo("mousemove", "--window", window, "3", "3");
        Thread.Sleep(150);
        using var before = display.Capture(window, scratch.File("before.png"));

        display.Xdo("mousemove", "--window", window, Px(button.X), Px(button.Y));
        Thread.Sleep(100);
        display.Xdo("mousedown", "1");
        Thread.Sleep(150);
        display.Xdo("mouseup", "1");

        Assert.True(Scratch.WaitUntil(() => scratch.StoredInt(dataDir, DemoController.CounterKey) == 1, 10),
            $"the stored settings never held {DemoController.CounterKey} = 1\n{run.Stderr}");
        Thread.Sleep(300);
        using var after = display.Capture(window, scratch.File("after.png"));

        Assert.Equal((width, height), (after.Width, after.Height));
        Assert.True(after.DifferingPixels(before, label.X, label.Y, label.W, label.H) > 100, "the label looks the same after the click");
        Assert.Equal(0, after.DifferingPixels(before, title.X, title.Y, title.W, title.H));
        Assert.Empty(run.ErrorLines);
    }

    [DisplayFact("xdotool")]
    public void A_button_held_2_ms_works_20_times_out_of_20()
    {
        DisplayRequirements.Require("xdotool");
        using var scratch = new Scratch();
        string dataDir = scratch.File("data");
        using var run = ProgramRun.Start(display.Name, "--scene", "demo", "--data-dir", dataDir);
        run.WaitForFirstFrame();
        string window = display.Xdo("search", "--sync", "--name", "^StarTrace$").Split('\n')[0].Trim();
        var button = Letterbox.For(1280, 720).ToWindow(DemoLayout.RectOf("DemoButton").Center);
        display.Xdo("mousemove", "--window", window, "3", "3");
        display.Xdo("mousemove", "--window", window, Px(button.X), Px(button.Y));
        Thread.Sleep(200);

        const int clicks = 20;
        for (int i = 1; i <= clicks; i++)
        {
            // One xdotool run, so the button is up again 2 ms after it went down.
            display.Xdo("mousedown", "1", "sleep", "0.002", "mouseup", "1");
            // Let the label's redraw pass, so the clicks do not all come at once.
            Thread.Sleep(60);
        }

        Scratch.WaitUntil(() => scratch.StoredInt(dataDir, DemoController.CounterKey) == clicks, 5);
        Assert.Equal(clicks, scratch.StoredInt(dataDir, DemoController.CounterKey));
        Assert.Empty(run.ErrorLines);
    }

    /// <summary>Frames wait for the pointer's next event while it is held down, but never for good: a still pen lets the star go on.</summary>
    [DisplayFact("xdotool", "import")]
    public void What_moves_by_itself_goes_on_while_the_pointer_is_held_still()
    {
        DisplayRequirements.Require("xdotool", "import");
        using var scratch = new Scratch();
        using var run = ProgramRun.Start(display.Name, "--scene", "demo", "--data-dir", scratch.File("data"));
        run.WaitForFirstFrame();
        string window = display.Xdo("search", "--sync", "--name", "^StarTrace$").Split('\n')[0].Trim();
        display.Xdo("mousemove", "--window", window, "640", "470");
        display.Xdo("mousedown", "1");
        try
        {
            Thread.Sleep(300);
            // The star shuttles along its row for its first seconds.
            using var first = display.Capture(window, scratch.File("first.png"));
            Thread.Sleep(300);
            using var second = display.Capture(window, scratch.File("second.png"));
            Assert.True(second.DifferingPixels(first, 0, 120, 1280, 110) > 500, "the star stood still while the pointer was held");
        }
        finally
        {
            display.Xdo("mouseup", "1");
        }
        Assert.Empty(run.ErrorLines);
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
}

internal static class LetterboxRects
{
    public static (int X, int Y, int W, int H) ToWindowRect(this Letterbox lb, RectF design)
    {
        var a = lb.ToWindow(new(design.X, design.Y));
        var b = lb.ToWindow(new(design.X + design.Width, design.Y + design.Height));
        return ((int)MathF.Ceiling(a.X), (int)MathF.Ceiling(a.Y), (int)(b.X - a.X) - 1, (int)(b.Y - a.Y) - 1);
    }
}
