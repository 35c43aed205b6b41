using System.Globalization;
using System.Numerics;
using StarTrace.Desktop.Tests.Support;
using StarTrace.Game;
using StarTrace.Game.GrownUps;
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Storage;
using StarTrace.Runtime.Ui;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Desktop.Tests.Program;

/// <summary>
/// A grown-up at the real window with the real mouse and keyboard: no clock, adverts off, a second child added and
/// named; that child plays a level, and the first child's stars and points stay as they were.
/// </summary>
[Collection(XDisplayCollection.Name)]
public sealed class GrownUpsWindowTests(XDisplay display)
{
    // The first child, from before: three stars on A and 100 points.
    private const string FirstChild = """
        {
          "voice": { "int": 1 },
          "Points": { "int": 100 },
          "level.LetterA.star_1": { "int": 1 },
          "level.LetterA.star_2": { "int": 1 },
          "level.LetterA.star_3": { "int": 1 },
          "level.LetterA.completed": { "int": 1 }
        }
        """;

    [DisplayFact("xdotool", "import")]
    public void A_grown_up_sets_no_clock_and_no_adverts_adds_a_child_who_plays_and_the_first_child_keeps_their_stars()
    {
        DisplayRequirements.Require("xdotool", "import");
        using var scratch = new Scratch();
        string dataDir = Directory.CreateDirectory(scratch.File("data")).FullName;
        File.WriteAllText(Path.Combine(dataDir, StoredSettings.FileName), FirstChild);
        string secondDir = Path.Combine(dataDir, Household.FolderName, "2");
        string homeDir = Path.Combine(dataDir, Household.FolderName);

        using var run = ProgramRun.Start(display.Name, "--scene", "GrownUps", "--data-dir", dataDir);
        run.WaitForFirstFrame();
        string window = display.Xdo("search", "--sync", "--name", "^StarTrace$").Split('\n')[0].Trim();
        display.Xdo("mousemove", "--window", window, "3", "3");
        void Tap(Vector2 at)
        {
            display.Xdo("mousemove", "--window", window, Px(at.X), Px(at.Y));
            Thread.Sleep(80);
            display.Xdo("mousedown", "1", "sleep", "0.06", "mouseup", "1");
        }

        Tap(Layout.Of("GrownUps", GrownUpChoice.ButtonName("clock", "0")));
        Assert.True(Scratch.WaitUntil(() => scratch.StoredInt(dataDir, GrownUpChoices.Clock.Key) == 0, 10), "no clock was not stored");
        Tap(Layout.Of("GrownUps", GrownUpChoice.ButtonName("adverts", "0")));
        Assert.True(Scratch.WaitUntil(() => scratch.StoredInt(homeDir, GrownUpChoices.Adverts.Key) == 0, 10), "adverts off was not stored");

        Tap(Layout.Of("GrownUps", "AddButton"));
        Assert.True(Scratch.WaitUntil(() => File.Exists(Path.Combine(secondDir, StoredSettings.FileName)), 10), "no second child was made");
        display.Xdo("windowfocus", window);
        display.Xdo("type", "--delay", "60", "Lea");
        Tap(Layout.Of("GrownUps", ChildEditor.PictureButtonName("sticker_panda.png"), OpenEditor));
        Tap(Layout.Of("GrownUps", "BtnPlayAs", OpenEditor));
        Assert.True(Scratch.WaitUntil(() => scratch.StoredInt(homeDir, Household.PlayingKey) == 2, 10), "the second child does not play");

        // Home, the numbers, and the first number level, which is the one open for a new child; each screen is
        // waited for by a colour only it has there: the numbers card, the open level's cell, the mascot.
        bool Shows(string name, int x, int y, string colour) => Scratch.WaitUntil(() =>
        {
            using var shot = display.Capture(window, scratch.File(name + ".png"));
            return shot.PixelsNear(colour, x - 3, y - 3, 6, 6, tolerance: 30) == 36;
        }, 20);
        Tap(Layout.Of("GrownUps", "BackButton"));
        Assert.True(Shows("menu", 495, 300, "#FFB347"), "the menu never showed");
        Tap(Layout.Of("menu", "BtnNumbers"));
        var open = Layout.Of("MadNumber", "Level_Number0");
        Assert.True(Shows("numbers", (int)open.X - 40, (int)open.Y - 40, "#FFB347"), "the numbers never showed");
        Tap(open);
        Assert.True(Shows("level", 90, 600, "#FFB347"), "the level never showed");

        using (var level = display.Capture(window, scratch.File("level.png")))
        {
            // No clock at the top, no banner strip at the bottom right.
            Assert.Equal(0, level.PixelsNear("#FFD93D", 560, 20, 160, 90, tolerance: 30));
            Assert.True(level.PixelsNear("#FAF4E6", 980, 680, 280, 36, tolerance: 60) > 8000, "something is drawn where the banner would be");
        }

        // A child's slow 0, far past any clock.
        var zero = Layout.Path("Number0", "Guide 1");
        display.Xdo("mousemove", "--window", window, Px(zero[0].X), Px(zero[0].Y));
        display.Xdo("mousedown", "1");
        foreach (var p in zero)
        {
            display.Xdo("mousemove", "--window", window, Px(p.X), Px(p.Y));
            Thread.Sleep(40);
        }
        display.Xdo("mouseup", "1");

        Assert.True(Scratch.WaitUntil(() => scratch.StoredInt(secondDir, "level.Number0.star_3") == 1, 20), $"Lea's zero earned no three stars\n{run.Stderr}");
        Assert.Equal(100, scratch.StoredInt(secondDir, "Points"));
        Assert.Equal(1, scratch.StoredInt(dataDir, "level.LetterA.star_3"));
        Assert.Equal(100, scratch.StoredInt(dataDir, "Points"));
        Assert.Null(scratch.StoredInt(dataDir, "level.Number0.star_1"));
        Assert.DoesNotContain("RequestInterstitial()", run.Stdout.Split('\n').SkipWhile(l => !l.StartsWith("Adverts are off", StringComparison.Ordinal)));
        Assert.Empty(run.ErrorLines);
    }

    private static void OpenEditor(World world)
    {
        var home = Household.Of(world)!;
        world.FindComponent<ChildEditor>()!.Open(home.Add(null)!);
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Where a scene of the content puts things, from a headless world over the same content (design pixels, which the 1280×720 window shows 1:1).</summary>
    private static class Layout
    {
        public static Vector2 Of(string scene, string name, Action<World>? prepare = null)
        {
            using var world = Open(scene, out var host);
            if (prepare != null)
            {
                prepare(world);
                host.Frames(2);
            }
            var o = world.FindByName(name) ?? throw new InvalidOperationException($"the scene '{scene}' has no '{name}'");
            return UiLayout.RectOf(o).Center;
        }

        /// <summary>The points of a line of the scene, on the screen.</summary>
        public static List<Vector2> Path(string scene, string line)
        {
            using var world = Open(scene, out var host);
            var points = world.FindByName(line)!.GetComponent<LineRenderer>()!.Points;
            return points.Select(p => host.WorldToScreen(new Vector2(p.X, p.Y))).ToList();
        }

        private static World Open(string scene, out HeadlessHost host)
        {
            var world = GameSetup.CreateWorld(System.IO.Path.Combine(AppContext.BaseDirectory, "content"), StoredSettings.InMemory());
            world.Scenes.LoadNow(scene);
            host = new HeadlessHost(world);
            host.Frames(2);
            return world;
        }
    }
}
