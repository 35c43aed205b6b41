/*
 * Drives whole scenes of the game by clicking named controls and typing text, then checks both
 * what the screen shows and what is stored. Each test builds its own RealGame and finds its
 * objects in the game's World by component, name or path. Tap and Type let frames run after the
 * input, so the checks see the screen after it has reacted. The World's settings are those of the
 * child who is playing, so a change of child through Household changes what the same screens and
 * settings calls answer.
 */
using StarTrace.Game.Content;
using StarTrace.Game.GrownUps;
using StarTrace.Game.Level;
using StarTrace.Game.Profile;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Input;
using StarTrace.Runtime.Storage;
using StarTrace.Runtime.Ui;
using StarTrace.Services.Attempts;
using StarTrace.Services.Levels;
using StarTrace.Tests.Shared;

namespace StarTrace.Game.Tests.GrownUps;

/// <summary>The grown-ups' settings screen, who is playing, the menu's child badge and the corner's tabs, tapped as a grown-up and a child would.</summary>
public sealed class GrownUpsScreenTests
{
    /// <summary>
    /// Three frames run before the test gets the game, so the screen has had time to build its rows
    /// and cards before anything is tapped.
    /// </summary>
    private static RealGame Open(string scene, StoredSettings? settings = null) => new(scene, settings, frames: 3);

    /// <summary>
    /// Stops at the tap itself when the control can't be clicked, so a wrong name isn't mistaken
    /// for a wrong result later. The two frames let the click take effect before the caller's next
    /// check.
    /// </summary>
    private static void Tap(RealGame game, string control)
    {
        Assert.True(game.Host.Click(control), $"no control named '{control}'");
        game.Host.Frames(2);
    }

    /// <summary>
    /// Walks depth first, the object's own components before its children's, and doesn't look at
    /// whether an object is active. Labels on hidden panels are therefore found too, which the
    /// result hint test relies on.
    /// </summary>
    private static IEnumerable<T> Under<T>(SceneObject o) where T : Component =>
        o.Components.OfType<T>().Concat(o.Children.SelectMany(Under<T>));

    /// <summary>
    /// The text goes to the world's input and not to a named field, so the editor must already be
    /// open and listening.
    /// </summary>
    private static void Type(RealGame game, string text)
    {
        game.World.Input.TypeText(text);
        game.Host.Frame();
    }

    [Fact]
    public void Every_choice_of_the_game_has_its_row_with_the_same_values_and_default()
    {
        using var game = Open(ContentNames.GrownUpsScene);
        // ToDictionary throws on a repeated key, so two rows for one setting fail here already.
        var rows = game.World.FindComponents<GrownUpChoice>().ToDictionary(r => r.Setting);
        Assert.All(GrownUpChoices.All, kind =>
        {
            Assert.True(rows.TryGetValue(kind.Key, out var row), $"no row for \"{kind.Key}\"");
            Assert.Equal(kind.Values, row!.Values);
            Assert.Equal(kind.Default, row.Default);
            Assert.Equal(kind.Whole, row.Whole);
        });
        Assert.Empty(game.Log.Errors());
    }

    [Fact]
    public void A_tap_on_a_choice_keeps_it_for_the_child_playing_or_for_the_whole_home()
    {
        using var data = new TempFolder();
        // A real folder is used because the last check looks for a file on disk.
        using var game = new RealGame(ContentNames.GrownUpsScene, StoredSettings.Open(data.Path, new Log()), frames: 3);
        var home = Household.Of(game.World)!;

        Tap(game, GrownUpChoice.ButtonName("clock", "0"));
        Tap(game, GrownUpChoice.ButtonName("hand", "left"));
        Tap(game, GrownUpChoice.ButtonName("adverts", "0"));
        // The fallback of -1 tells a missing key from a stored 0, which here means that the clock
        // is off.
        Assert.Equal(0, game.Settings.GetInt(GrownUpChoices.Clock.Key, -1));
        Assert.Equal("left", game.Settings.GetString(GrownUpChoices.Hand.Key));
        // The adverts choice must not land in the playing child's settings, or it would be lost as
        // soon as another child plays.
        Assert.False(game.Settings.HasKey(GrownUpChoices.Adverts.Key));
        Assert.False(GrownUpChoices.AdvertsOn(game.World));

        // The adverts are for every child; a new child starts with the clock and hand just chosen.
        var second = home.Add(game.World.Settings)!;
        home.Play(game.World, second);
        Assert.False(GrownUpChoices.AdvertsOn(game.World));
        // The clock choice "0" reads back as null seconds, and the second child has it only
        // because Add was given the first child's settings.
        Assert.Null(GrownUpChoices.ClockSeconds(game.World));
        Assert.True(File.Exists(Path.Combine(data.Path, Household.FolderName, StoredSettings.FileName)));
    }

    [Fact]
    public void A_grown_up_adds_a_child_types_their_name_picks_their_animal_and_lets_them_play()
    {
        using var game = Open(ContentNames.GrownUpsScene);
        var world = game.World;
        var home = Household.Of(world)!;
        var editor = world.FindComponent<ChildEditor>()!;

        Tap(game, "AddButton");
        // Adding opens the editor on the new child at once, so the typing below needs no tap on a
        // card first.
        var child = Assert.IsType<Child>(editor.Child);
        Assert.Equal(2, home.Children.Count);
        Assert.True(editor.Panel!.ActiveInHierarchy);

        Type(game, "Leo");
        // Backspace turns "Leo" into "Le", and "a Mai" then makes "Lea Mai". The key gets a frame
        // of its own so that the deletion comes before the next text.
        game.World.Input.KeyDown(Key.Backspace);
        game.Host.Frame();
        Type(game, "a Mai");
        Assert.Equal("Lea Mai", child.Name);
        Tap(game, ChildEditor.PictureButtonName("sticker_panda.png"));
        Assert.Equal("sticker_panda.png", child.Picture);
        // The card in the list is read as well as the child, since the name could be stored while
        // the list still shows the old one.
        Assert.Contains(Under<TextLabel>(world.FindByName(ChildrenPanel.CardName(child))!), t => t.Text == "Lea Mai");

        Tap(game, "BtnPlayAs");
        game.Host.Frames(2);
        Assert.Same(child, home.Playing);
        // Same object, not just equal values: whatever the game stores from now on must go to this
        // child.
        Assert.Same(child.Settings, world.Settings);
        Assert.Equal(ContentNames.GrownUpsScene, world.Scenes.CurrentSceneName);
        // The scene stays open while the child changes, so the heading shows that the screen
        // follows the new child.
        Assert.Equal("Choices for Lea Mai", world.FindByPath("Canvas/Choices/Heading")!.GetComponent<TextLabel>()!.Text);
        Assert.Empty(game.Log.Errors());
    }

    [Fact]
    public void Taking_a_child_off_the_list_asks_twice_and_the_list_keeps_one_child()
    {
        using var game = Open(ContentNames.GrownUpsScene);
        var (world, home) = (game.World, Household.Of(game.World)!);
        var editor = world.FindComponent<ChildEditor>()!;
        Tap(game, "AddButton");
        var child = editor.Child!;

        // The first tap only asks, so there are still two children and the note names the one
        // meant. The second tap takes the child off and closes the panel.
        Tap(game, "BtnRemove");
        Assert.Equal(2, home.Children.Count);
        Assert.Contains(child.ShownName(world), editor.Note!.Text);
        Tap(game, "BtnRemove");
        Assert.Single(home.Children);
        Assert.False(editor.Panel!.ActiveInHierarchy);

        // The last child cannot be taken off: their card offers no way to.
        Tap(game, ChildrenPanel.CardName(home.Children[0]));
        // Passes whether the button is missing or merely inactive, because a null result counts as
        // not shown.
        Assert.False(world.FindByName("BtnRemove")?.ActiveInHierarchy ?? false);
    }

    [Fact]
    public void Who_is_playing_opens_the_menu_as_the_child_tapped_and_the_menu_shows_their_picture()
    {
        using var data = new TempFolder();
        var settings = StoredSettings.Open(data.Path, new Log());
        // These points go into the settings at the top of the data folder, which belong to the
        // first child. They tell the two children apart below: 40 for the first, 0 for the second.
        settings.SetInt(GameInfo.PointsKey, 40);
        // This run ends before the next one opens the same folder, so the second game can know the
        // new child only from the stored files.
        using (var setup = new RealGame(settings: settings))
        {
            var home = Household.Of(setup.World)!;
            // With a single child there is nobody to switch to, so the menu has no badge.
            Assert.Null(setup.World.FindByName("BtnChild"));
            home.SetPicture(home.Add(null)!, "sticker_lion.png");
        }

        using var game = new RealGame(ContentNames.WhoIsPlayingScene, StoredSettings.Open(data.Path, new Log()), frames: 3);
        Assert.Equal(ContentNames.WhoIsPlayingScene, GameSetup.StartScene(game.World));
        Tap(game, "Player_2");
        game.Host.Frames(3);
        Assert.Equal(ContentNames.MenuScene, game.World.Scenes.CurrentSceneName);
        Assert.Equal(0, GameInfo.Instance(game.World)!.GetPoint());
        Assert.Equal("sticker_lion.png", game.World.FindByPath("MenuCanvas/BtnChild/Picture")!.GetComponent<Image>()!.Picture);

        Tap(game, "BtnChild");
        Assert.Equal(ContentNames.WhoIsPlayingScene, game.World.Scenes.CurrentSceneName);
        Tap(game, "Player_1");
        game.Host.Frames(3);
        Assert.Equal(40, GameInfo.Instance(game.World)!.GetPoint());
    }

    [Fact]
    public void The_corner_shows_each_child_s_own_stars_and_forgets_only_theirs()
    {
        using var game = Open(ContentNames.MenuScene);
        var world = game.World;
        var home = Household.Of(world)!;
        var first = home.Playing;
        var second = home.Add(null)!;
        // One dot is outline enough for the attempts to be stored without tracing a level.
        var figure = new FigureOutline { Dots = { new(0f, 0f) } };
        new LevelRecords(second.Settings).Set("Number4", LevelRecords.OneStarFlag, true);
        second.Attempts.Add("Number4", figure, new Attempt { Outcome = AttemptOutcome.Succeeded, Stars = 1 });
        first.Attempts.Add("Number2", figure, new Attempt { Outcome = AttemptOutcome.Failed });

        game.Open(ContentNames.ParentsCornerScene, frames: 3);
        var corner = world.FindComponent<ParentsCorner>()!;
        // The corner opens on the child who is playing, and on a level that this child has tried.
        Assert.Same(first, corner.ShownChild);
        Assert.Equal("Number2", corner.Level);
        Tap(game, "Tab " + ChildrenPanel.CardName(second));
        Assert.Same(second, corner.ShownChild);
        Assert.Equal("Number4", corner.Level);
        var cell = world.FindByName("Cell Number4")!;
        // One star was earned, so exactly one image in the cell may show a full star.
        Assert.Single(Under<Image>(cell), i => i.Picture.Contains("star_full", StringComparison.Ordinal));

        // Acts on the child whose tab is open, not on the one playing: the second child's attempts
        // go while the first keeps Number2.
        corner.ForgetEverything();
        Assert.Empty(second.Attempts.Levels());
        Assert.Equal(["Number2"], first.Attempts.Levels());
    }

    /// <summary>
    /// With a clock of 30 the advice is to be faster. With 0 there is no clock to beat, so the
    /// advice is to be careful.
    /// </summary>
    [Theory]
    [InlineData(30, "result.faster")]
    [InlineData(0, "result.careful")]
    public void The_result_tells_how_more_stars_are_earned_with_the_clock_chosen(int clock, string hint)
    {
        var settings = StoredSettings.InMemory();
        settings.SetInt(GrownUpChoices.Clock.Key, clock);
        using var game = Open("Number1", settings);
        // The hint waits inactive on the result panel until a result shows.
        var label = game.World.Roots.SelectMany(Under<TextLabel>).Single(t => t.Object.Name == "FasterHint1");
        // One inactive ancestor is enough to keep the label hidden, so the whole chain up to the
        // root is switched on. The frame after it lets the hint settle on its text key.
        for (var o = label.Object; o != null; o = o.Parent) o.SetActive(true);
        game.Host.Frame();
        Assert.Equal(hint, label.Key);
    }
}
