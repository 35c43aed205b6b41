using System.Globalization;
using System.Numerics;
using StarTrace.Desktop.Tests.Support;
using StarTrace.Runtime.Ui;

namespace StarTrace.Desktop.Tests.Program;

/// <summary>
/// The game in Arabic in a real window, the language taken from the system locale as a first start does, read back
/// from the X screen: a level's controls and progress bar run the other way for a right-to-left reader, the figure
/// stays where it is, and the choice is stored.
/// </summary>
[Collection(XDisplayCollection.Name)]
public sealed class ArabicWindowTests(XDisplay display)
{
    private const string Level = "Number1";

    [DisplayTheory("xdotool", "import")]
    [InlineData("en_GB.UTF-8", false)]
    [InlineData("ar_EG.UTF-8", true)]
    public void A_level_in_arabic_mirrors_its_controls_and_fills_its_bar_from_the_right(string locale, bool rightToLeft)
    {
        DisplayRequirements.Require("xdotool", "import");
        var layout = Layout(rightToLeft);
        using var scratch = new Scratch();
        using var run = ProgramRun.Start(display.Name, new Dictionary<string, string?> { ["LANG"] = locale, ["LC_ALL"] = null, ["LC_MESSAGES"] = null },
            "--scene", Level, "--data-dir", scratch.File("data"));
        run.WaitForFirstFrame();
        string window = display.Xdo("search", "--sync", "--name", "^StarTrace$").Split('\n')[0].Trim();
        display.Xdo("mousemove", "--window", window, "640", "700");
        Thread.Sleep(500);
        using var rest = display.Capture(window, scratch.File("rest.png"));

        // The way home (an orange disc) sits where a reader starts a line: top left in English, top right in
        // Arabic; the pause control takes the other corner.
        int homeLeft = Orange(rest, 0), homeRight = Orange(rest, 1280 - 140);
        Assert.True(rightToLeft ? homeRight > 2000 && homeLeft < 200 : homeLeft > 2000 && homeRight < 200,
            $"orange of the home control: {homeLeft} pixels at the top left, {homeRight} at the top right");
        Assert.Equal(rightToLeft ? 1280f - 20f - 96f : 20f, layout.Home.X);

        // A child traces the first dots: the bar fills from the reader's side.
        foreach (var (p, i) in layout.Dots.Take(2).Select((p, i) => (p, i)))
        {
            display.Xdo("mousemove", "--window", window, Px(p.X), Px(p.Y));
            if (i == 0) display.Xdo("mousedown", "1");
            Thread.Sleep(40);
        }
        display.Xdo("mouseup", "1");
        Thread.Sleep(500);
        using var traced = display.Capture(window, scratch.File("traced.png"));
        var bar = layout.Bar;
        int leftFill = traced.PixelsNear("#6BCB77", (int)bar.X + 4, (int)bar.Y + 8, 60, (int)bar.Height - 16);
        int rightFill = traced.PixelsNear("#6BCB77", (int)(bar.X + bar.Width) - 64, (int)bar.Y + 8, 60, (int)bar.Height - 16);
        Assert.True(rightToLeft ? rightFill > 300 && leftFill == 0 : leftFill > 300 && rightFill == 0,
            $"the bar's fill: {leftFill} pixels at its left end, {rightFill} at its right");
        Assert.Equal(rightToLeft ? "ar" : "en", StoredLanguage(scratch.File("data")));
        Assert.Empty(run.ErrorLines);
    }

    [DisplayFact("xdotool", "import")]
    public void The_menu_in_arabic_shows_its_family_names_joined_and_the_letters_screen_its_title()
    {
        DisplayRequirements.Require("xdotool", "import");
        using var scratch = new Scratch();
        var arabic = new Dictionary<string, string?> { ["LANG"] = "ar_EG.UTF-8", ["LC_ALL"] = null, ["LC_MESSAGES"] = null };
        // "الحروف": alef, lam-hah-reh joined, waw, feh and its dot; drawn letter by letter it would be seven pieces.
        foreach (var (scene, path) in new[] { ("menu", "MenuCanvas/LevelButtons/BtnLetters/Caption"), ("Mad", "LevelSelect/Canvas/Title") })
        {
            var box = Rect(scene, path);
            using var run = ProgramRun.Start(display.Name, arabic, "--scene", scene, "--data-dir", scratch.File("data-" + scene));
            run.WaitForFirstFrame();
            string window = display.Xdo("search", "--sync", "--name", "^StarTrace$").Split('\n')[0].Trim();
            display.Xdo("mousemove", "--window", window, "640", "700");
            Thread.Sleep(600);
            using var shot = display.Capture(window, scratch.File(scene + ".png"));
            var pieces = Ink.Blobs(shot, (int)box.X, (int)box.Y, (int)box.Width, (int)box.Height, smallest: 4);
            Assert.True(pieces.Count is 4 or 5, $"{scene}: \"الحروف\" shows as {pieces.Count} pieces of ink, not its joined letters");
            // Written right to left: the alef, the word's first letter, is its rightmost piece, a tall thin stroke.
            var first = pieces.MaxBy(b => b.Left + b.Width)!;
            Assert.True(first.Height * 10 >= pieces.Max(b => b.Height) * 6 && first.Width * 2 < first.Height,
                $"{scene}: the rightmost piece is not an alef ({first.Width}x{first.Height})");
            Assert.Empty(run.ErrorLines);
        }
    }

    private static RectF Rect(string scene, string path)
    {
        using var world = Game.GameSetup.CreateWorld(Path.Combine(AppContext.BaseDirectory, "content"), Runtime.Storage.StoredSettings.InMemory(), "ar");
        world.Scenes.LoadNow(scene);
        new Runtime.Hosting.HeadlessHost(world).Frames(2);
        return UiLayout.RectOf(world.FindByPath(path)!);
    }

    private static int Orange(Shot shot, int x) => shot.PixelsNear("#FF8A65", x, 0, 140, 120);

    private sealed record LevelLayout(RectF Home, RectF Bar, List<Vector2> Dots);

    /// <summary>Where the level puts its controls and its first stroke's dots, in window pixels (the window is 1280×720).</summary>
    private static LevelLayout Layout(bool rightToLeft)
    {
        var settings = Runtime.Storage.StoredSettings.InMemory();
        using var world = Game.GameSetup.CreateWorld(Path.Combine(AppContext.BaseDirectory, "content"), settings, rightToLeft ? "ar" : "en");
        world.Scenes.LoadNow(Level);
        var host = new Runtime.Hosting.HeadlessHost(world);
        host.Frames(2);
        var dots = world.FindComponents<Game.Activities.PointColider>()
            .GroupBy(p => p.Object.Parent!.Name).First()
            .OrderBy(p => p.CurrentCounter)
            .Select(p => host.WorldToScreen(new Vector2(p.Object.Position.X, p.Object.Position.Y)))
            .ToList();
        return new LevelLayout(UiLayout.RectOf(world.FindByName("btnExit")!), UiLayout.RectOf(world.FindByName("Slider")!), dots);
    }

    private static string? StoredLanguage(string dataDir)
    {
        var settings = Runtime.Storage.StoredSettings.Open(dataDir, new Runtime.Log());
        return settings.HasKey("language") ? settings.GetString("language") : null;
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
}
