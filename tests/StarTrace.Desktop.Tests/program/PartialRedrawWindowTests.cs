using StarTrace.Desktop.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Storage;

namespace StarTrace.Desktop.Tests.Program;

[CollectionDefinition(Name)]
public sealed class PartialRedrawWindowCollection : ICollectionFixture<XDisplay>
{
    public const string Name = "X display for the partial redraws";
}

/// <summary>
/// What the X server shows after each kind of partial redraw, against the same frame drawn whole: a pulse, a panel
/// opening and closing, a purchase, a level's time running out, and a resize. The game's own screenshot draws the
/// whole frame, so only the X screen shows what a partial redraw leaves behind.
/// </summary>
[Collection(PartialRedrawWindowCollection.Name)]
public sealed class PartialRedrawWindowTests(XDisplay display)
{
    [DisplayFact("xdotool")]
    public void After_every_partial_redraw_the_x_screen_matches_the_same_frame_drawn_whole()
    {
        DisplayRequirements.Require("xdotool");
        using var scratch = new Scratch();
        string dataDir = scratch.File("data");
        StoredSettings.Open(DataDirectory.Prepare(dataDir), new Log()).SetInt("Points", 500);
        string Check(string name) => $"redrawcheck {scratch.File(name + ".png")}";
        var script = scratch.Write("redraws.txt", $"""
            wait 1.5
            {Check("menu")}
            click BtnShop
            wait 1
            {Check("shop-open")}
            click BuyBtn0
            wait 1
            {Check("purchase")}
            click BtnCloseShop
            wait 1
            {Check("shop-closed")}
            click BtnNumbers
            wait 1.5
            click Level_Number0
            wait 3
            {Check("pulse")}
            # the rest of the 30 seconds on the clock, and the result's wait
            wait 30
            {Check("time-up")}
            # the test makes the window 1280x720 meanwhile
            wait 4
            {Check("resized")}
            quit
            """);
        using var run = ProgramRun.Start(display.Name, "--ads", "always", "--data-dir", dataDir, "--window", "1000x700", "--script", script);
        run.WaitForFirstFrame();
        string window = display.Xdo("search", "--sync", "--name", "^StarTrace$").Split('\n')[0].Trim();
        Assert.True(Scratch.WaitUntil(() => File.Exists(scratch.File("time-up-whole.png")) || run.HasExited, 80), "the script never reached the time-up check");
        // The screen is 1280x720 too.
        display.Xdo("windowmove", window, "0", "0");
        display.Xdo("windowsize", window, "1280", "720");

        Assert.True(run.WaitForExit(60) == 0, $"the program failed.\nstdout:\n{run.Stdout}\nstderr:\n{run.Stderr}");
        Assert.Empty(run.ErrorLines);
        // Xvfb's software GL keeps the back buffer: the probe read back must see so, or nothing below was drawn in part.
        Assert.Contains("The back buffer keeps its picture: only what changes is drawn", File.ReadAllText(Path.Combine(dataDir, "startrace.log")));
        var marks = new[] { "menu", "shop-open", "purchase", "shop-closed", "pulse", "time-up", "resized" }
            .Select(name => (name, Marks(scratch.File(name + ".png"), scratch.File(name + "-whole.png"))))
            .Where(m => m.Item2 != null)
            .Select(m => $"{m.name}: {m.Item2}")
            .ToList();
        Assert.True(marks.Count == 0, "the X screen differs from a whole redraw:\n" + string.Join("\n", marks));
        using var resized = new Shot(scratch.File("resized.png"));
        Assert.Equal((1280, 720), (resized.Width, resized.Height));
    }

    /// <summary>
    /// With a letterbox offset of a fraction of a pixel (1000x700), a few soft rim pixels of a stroke's first cap may
    /// round differently in the layer; a layer that was drawn or placed off by a fraction would differ in hundreds.
    /// </summary>
    [DisplayTheory]
    [InlineData(1280, 720, 0)]
    [InlineData(1000, 700, 20)]
    public void Ink_taken_into_the_layer_and_let_go_again_shows_as_a_whole_redraw_would(int width, int height, int rimPixels)
    {
        using var scratch = new Scratch();
        string Check(string name) => $"redrawcheck {scratch.File(name + ".png")}";
        // A stroke left to settle goes into the ink layer; the second settles half drawn, then grows on (let go
        // again), turns sharply back over the first, and settles once more.
        var script = scratch.Write("ink.txt", $"""
            frames 3
            drag 150 200 650 200 0.3
            wait 0.6
            move 200 120
            down
            move 300 260
            move 400 140
            wait 0.6
            {Check("held")}
            move 420 300
            move 250 320
            move 600 150
            {Check("growing")}
            up
            wait 0.6
            {Check("settled")}
            quit
            """);
        using var run = ProgramRun.Start(display.Name, "--scene", "demo", "--data-dir", scratch.File("data"), "--window", $"{width}x{height}", "--script", script);

        Assert.True(run.WaitForExit(60) == 0, $"the program failed.\nstdout:\n{run.Stdout}\nstderr:\n{run.Stderr}");
        var marks = new[] { "held", "growing", "settled" }
            .Select(name => (name, Marks(scratch.File(name + ".png"), scratch.File(name + "-whole.png"), out int count), count))
            .Where(m => m.count > rimPixels)
            .Select(m => $"{m.name}: {m.Item2}")
            .ToList();
        Assert.True(marks.Count == 0, "the X screen differs from a whole redraw:\n" + string.Join("\n", marks));
        // The part drawn after the pause is on screen: the X picture, not only the whole redraw.
        using var settled = new Shot(scratch.File("settled.png"));
        var lb = StarTrace.Desktop.Window.Letterbox.For(width, height);
        var (x, y) = (lb.OffsetX + 420 * lb.Scale, lb.OffsetY + 300 * lb.Scale);
        Assert.True(settled.PixelsNear("#2A5BD7", (int)x - 4, (int)y - 4, 8, 8, tolerance: 60) > 0, "the stroke's grown part is missing");
    }

    /// <summary>
    /// The ink layer outlives a scene: the strokes of the scene left behind are gone from it, so the next level (or
    /// the same one started again) never shows them once its own first stroke, or its demo trail, settles in the layer.
    /// </summary>
    [DisplayFact]
    public void Ink_of_the_scene_left_behind_is_not_drawn_in_the_next_one()
    {
        using var scratch = new Scratch();
        var script = scratch.Write("ink.txt", $"""
            frames 3
            drag 150 200 650 200 0.3
            wait 0.6
            scene demo
            wait 0.5
            drag 150 500 650 500 0.3
            wait 0.6
            screenshot {scratch.File("next.png")}
            quit
            """);
        using var run = ProgramRun.Start(display.Name, "--scene", "demo", "--data-dir", scratch.File("data"), "--window", "1280x720", "--script", script);

        Assert.True(run.WaitForExit(60) == 0, $"the program failed.\nstdout:\n{run.Stdout}\nstderr:\n{run.Stderr}");
        using var next = new Shot(scratch.File("next.png"));
        Assert.True(next.PixelsNear("#2A5BD7", 300, 195, 200, 10, tolerance: 60) == 0, "the stroke of the scene left behind is still drawn");
        Assert.True(next.PixelsNear("#2A5BD7", 300, 495, 200, 10, tolerance: 60) > 0, "the new scene's stroke is missing");
    }

    /// <summary>Where the shown picture differs from the whole redraw, as a count and the box round them; null when nowhere.</summary>
    private static string? Marks(string shownPath, string wholePath) => Marks(shownPath, wholePath, out _);

    private static string? Marks(string shownPath, string wholePath, out int count)
    {
        count = 0;
        using var shown = new Shot(shownPath);
        using var whole = new Shot(wholePath);
        if ((shown.Width, shown.Height) != (whole.Width, whole.Height)) return $"{shown.Width}x{shown.Height} against {whole.Width}x{whole.Height}";
        int n = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < shown.Height; y++)
            for (int x = 0; x < shown.Width; x++)
            {
                var a = shown.At(x, y);
                var b = whole.At(x, y);
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) <= 24) continue;
                n++;
                (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
            }
        count = n;
        return n == 0 ? null : $"{n} pixels between ({x0}, {y0}) and ({x1}, {y1})";
    }
}
