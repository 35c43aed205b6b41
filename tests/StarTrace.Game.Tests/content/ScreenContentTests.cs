/*
 * Drives the level-select screens and the family chooser as a player would, by clicking named
 * controls and pressing the back key on a headless host. Every test opens its starting scene
 * through the Screen wrapper, which gathers the world, host, log and level package of one running
 * game. The tests then read the outcome from the world: which buttons exist and where they lie, or
 * which scene is current.
 */
using StarTrace.Game.Content;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Input;
using StarTrace.Runtime.Storage;
using StarTrace.Runtime.Ui;
using StarTrace.Services.Levels;

namespace StarTrace.Game.Tests.Content;

/// <summary>The level-select screens and the family chooser, loaded from the real content.</summary>
public sealed class ScreenContentTests
{
    private sealed class Screen : IDisposable
    {
        private readonly RealGame _game;

        public Screen(string scene) => _game = new RealGame(scene);

        public World World => _game.World;
        public HeadlessHost Host => _game.Host;
        public MemoryLogSink Log => _game.Log;
        public LevelPackage Package => LevelPackage.Of(World)!;

        public void RunUntilLoaded() => _game.RunUntilLoaded();

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [InlineData(ContentNames.LetterSelectScene)]
    [InlineData(ContentNames.NumberSelectScene)]
    [InlineData(ContentNames.ColorSelectScene)]
    [InlineData(ContentNames.ArabicNumberSelectScene)]
    public void A_fresh_player_sees_every_level_of_the_family_with_at_most_the_first_open(string family)
    {
        using var s = new Screen(family);
        Assert.Empty(s.Log.Errors());
        var levels = s.Package.Catalog.Family(family)!.Levels;
        // A long family is shown a page at a time: turn the pages and gather every level's button.
        var seen = new Dictionary<string, (bool Open, RectF Rect)>();
        // Ends when no next-page control is found, which is also how a family with a single page
        // leaves after one pass.
        for (int page = 0; ; page++)
        {
            // A level not on the current page has no button and is skipped. State and rectangle
            // are recorded now, while the button exists, because turning the page may take it
            // away.
            foreach (var l in levels)
                if (s.World.FindByName(LevelSelectScreen.ButtonName(l.Name))?.GetComponent<Button>() is { } b)
                    seen[l.Name] = (!LevelSelectScreen.IsLocked(b.Object), UiLayout.RectOf(b.Object));
            if (s.World.FindByName(LevelSelectScreen.NextPageName) == null) break;
            // Bounds the loop: with 3 levels, pages 0 to 2 may each be turned, and a next-page
            // control still present at page 3 fails the test.
            Assert.True(page < levels.Count, "the pages never end");
            Assert.True(s.Host.Click(LevelSelectScreen.NextPageName));
        }
        // Has to come before the lookups below, which would throw on a missing key instead of
        // naming the level.
        Assert.All(levels, l => Assert.True(seen.ContainsKey(l.Name), $"{l.Name} is on no page"));
        var buttons = levels.Select(l => (Name: l.Name, seen[l.Name].Open, seen[l.Name].Rect)).ToArray();
        // The first level is open once the content holds its scene; families still being made stay locked.
        Assert.Equal(levels.Select((l, i) => i == 0 && s.World.Scenes.Exists(l.Scene)), buttons.Select(b => b.Open));
        foreach (var (name, _, r) in buttons)
        {
            // The whole rectangle must lie within 1280 by 720: a button at X 1200 that is 100 wide
            // ends at 1300 and fails.
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= 1280 && r.Y + r.Height <= 720, $"{name} at {r} is off the screen");
            Assert.True(r.Width >= 100, $"{name} is only {r.Width} pixels wide");
        }
    }

    [Theory]
    [InlineData(ContentNames.LetterSelectScene)]
    [InlineData(ContentNames.ArabicNumberSelectScene)]
    [InlineData(ContentNames.AfterLastLevel)]
    public void The_home_button_and_the_back_key_lead_to_the_menu(string screen)
    {
        // Each way out gets a game of its own, since the first one leaves the screen under test.
        using (var s = new Screen(screen))
        {
            Assert.True(s.Host.Click("BackButton"));
            Assert.Equal(ContentNames.MenuScene, s.World.Scenes.CurrentSceneName);
        }
        using (var s = new Screen(screen))
        {
            s.Host.PressKey(InputState.BackKey);
            Assert.Equal(ContentNames.MenuScene, s.World.Scenes.CurrentSceneName);
        }
    }

    [Theory]
    [InlineData("Family_Letters", ContentNames.LetterSelectScene)]
    [InlineData("Family_Numbers", ContentNames.NumberSelectScene)]
    [InlineData("Family_Colours", ContentNames.ColorSelectScene)]
    [InlineData("Family_Arabicnumbers", ContentNames.ArabicNumberSelectScene)]
    public void The_family_chooser_opens_each_level_select_screen(string button, string scene)
    {
        using var s = new Screen(ContentNames.AfterLastLevel);
        Assert.True(s.Host.Click(button));
        // The chosen scene is checked only after loading has finished; until then the current
        // scene may still be the chooser.
        s.RunUntilLoaded();
        Assert.Equal(scene, s.World.Scenes.CurrentSceneName);
    }
}
