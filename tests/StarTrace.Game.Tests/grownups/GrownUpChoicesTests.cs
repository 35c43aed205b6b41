/*
 * Plays the game headless to check that a grown-up's choice alters the clock, stars, level locks,
 * letter order and mascot side. A choice arrives in one of two ways: stored before the game opens,
 * mostly through With, or made in a running game through GrownUpChoices.Choose. The effect is then
 * read from the level's controller, the level package, the scene objects or the log. The star
 * rules are checked twice, as bare functions on tables of numbers and through whole traced levels.
 * Tests that need a game build and dispose their own, so no stored choice carries over.
 */
using System.Numerics;
using StarTrace.Game.Content;
using StarTrace.Game.GrownUps;
using StarTrace.Game.Level;
using StarTrace.Game.Profile;
using StarTrace.Game.Tests.Content;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Storage;
using StarTrace.Services.Levels;

namespace StarTrace.Game.Tests.GrownUps;

/// <summary>Each of the grown-ups' choices changes what it says on the real content, and nothing stored changes nothing.</summary>
public sealed class GrownUpChoicesTests
{
    /// <summary>A run of the game whose child has these choices stored.</summary>
    private static RealGame With(string scene, params (ChoiceKind Kind, string Value)[] choices)
    {
        var settings = StoredSettings.InMemory();
        foreach (var (kind, value) in choices)
        {
            // The kind decides the stored type, because a whole-number choice is read back from an
            // integer key. A value that is no number throws here for such a kind, so a test that
            // wants text under the clock's key must write the settings itself.
            if (kind.Whole) settings.SetInt(kind.Key, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
            else settings.SetString(kind.Key, value);
        }
        return new RealGame(scene, settings, frames: 2);
    }

    [Fact]
    public void With_nothing_stored_every_choice_is_the_game_s_own_way()
    {
        using var game = new RealGame();
        var world = game.World;
        Assert.Equal(GameController.LevelSeconds, GrownUpChoices.ClockSeconds(world));
        Assert.True(GrownUpChoices.AdvertsOn(world));
        Assert.False(GrownUpChoices.AllLevelsOpen(world));
        Assert.False(GrownUpChoices.SmallLettersFirst(world));
        Assert.False(GrownUpChoices.LeftHanded(world));
        Assert.All(GrownUpChoices.All, k => Assert.Equal(k.Default, GrownUpChoices.Current(world, k)));
        // Comes after the reads above, so it also shows that asking for a choice does not write
        // its default into the settings.
        Assert.All(GrownUpChoices.All, k => Assert.False(game.Settings.HasKey(k.Key)));
    }

    [Theory]
    [InlineData("30", 30f)]
    [InlineData("60", 60f)]
    public void The_clock_starts_at_the_chosen_seconds_and_runs_out_after_them(string clock, float seconds)
    {
        using var game = With("Number1", (GrownUpChoices.Clock, clock));
        var level = GameController.Instance(game.World)!;
        Assert.Equal(seconds, level.ClockSeconds);
        Assert.Equal(GameController.FormatSeconds(seconds), level.TimerText!.Text);
        // Brackets the end of the time from both sides: with 30 seconds the result is still hidden
        // after 29 and shown after 30.2. The extra 0.2 leaves room for whole frames not adding up
        // exactly to the limit.
        game.Host.RunFor(seconds - 1f);
        Assert.False(level.lastPoint!.ActiveSelf);
        game.Host.RunFor(1.2f);
        Assert.True(level.lastPoint.ActiveSelf);
    }

    [Fact]
    public void With_no_clock_nothing_counts_down_the_clock_is_not_shown_and_time_is_never_up()
    {
        using var game = With("Number1", (GrownUpChoices.Clock, GrownUpChoices.NoClock));
        var level = GameController.Instance(game.World)!;
        Assert.False(level.HasClock);
        Assert.Null(game.World.FindByName("TimerBox"));
        // Read after the opening frames and compared exactly below, so even one frame's countdown
        // in the two minutes would fail.
        float timer = level.Timer;
        game.Host.RunFor(120f);
        Assert.Equal(timer, level.Timer);
        Assert.False(level.lastPoint!.ActiveSelf);
        Assert.Empty(game.Log.Errors());
    }

    /// <summary>
    /// The rows sit on the edges of the shares. Of 60 seconds, 36 left (0.6) earns three stars but
    /// 35 only two, and 24 (0.4) earns two but 23 only one. The same shares hold for the short
    /// clock: 12 of 30 is again 0.4 and two stars. At the bottom, 0.1 second still earns a star and
    /// 0.05 none.
    /// </summary>
    [Theory]
    [InlineData(20f, 30f, 3)]
    [InlineData(12f, 30f, 2)]
    [InlineData(35f, 60f, 2)]
    [InlineData(36f, 60f, 3)]
    [InlineData(24f, 60f, 2)]
    [InlineData(23f, 60f, 1)]
    [InlineData(0.1f, 60f, 1)]
    [InlineData(0.05f, 60f, 0)]
    public void With_a_clock_stars_follow_the_share_of_its_seconds_left(float left, float clock, int stars) =>
        Assert.Equal(stars, StarRule.StarsFor(left, clock));

    /// <summary>
    /// One slip costs a star, and one of each kind still leaves two. Three wrong starts alone bring
    /// it down to one, and nine of both take no more than that.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3)]
    [InlineData(1, 0, 2)]
    [InlineData(1, 1, 2)]
    [InlineData(0, 3, 1)]
    [InlineData(9, 9, 1)]
    public void With_no_clock_stars_follow_the_misses_and_wrong_starts(int misses, int wrongStarts, int stars) =>
        Assert.Equal(stars, StarRule.StarsForCare(misses, wrongStarts));

    [Fact]
    public void With_no_clock_a_slow_careful_child_earns_three_stars_and_wrong_starts_cost_them()
    {
        // Zero under the clock's key means no clock. Each half of the test gets fresh settings, so
        // the stars won by the careful run cannot hide the hasty run's result.
        var settings = StoredSettings.InMemory();
        settings.SetInt(GrownUpChoices.Clock.Key, 0);
        using (var careful = new TracingRun(new RealGame(settings: settings), "LetterB"))
        {
            // A minute and more for one letter: far past any clock.
            careful.Host.RunFor(70f);
            careful.TraceGuides(step: 0.05f, wobble: 0f);
            careful.Host.RunFor(LastPoint.ResultDelay + 0.2f);
            Assert.Equal(3, LevelPackage.Of(careful.World)!.Stars("LetterB"));
        }

        var again = StoredSettings.InMemory();
        again.SetInt(GrownUpChoices.Clock.Key, 0);
        using var hasty = new TracingRun(new RealGame(settings: again), "LetterB");
        // Three strokes begun far from where B begins.
        var away = hasty.Guides()[0][^1] + new Vector2(0.1f, 0.1f);
        // Each stroke begins about 0.14 units from the end of the first guide, so it is on the
        // letter but at the wrong place. That nearness is what makes it count; a start on blank
        // paper would not.
        for (int i = 0; i < 3; i++) hasty.Host.StrokeWorld([away, away + new Vector2(0.3f, 0f)]);
        Assert.Equal(3, hasty.Tracer.WrongStarts);
        // TraceGuides counts dots from zero and expects the first start mark, so it would fail if
        // the wrong strokes had traced anything.
        hasty.TraceGuides(step: 0.3f, wobble: 0f);
        hasty.Host.RunFor(LastPoint.ResultDelay + 0.2f);
        Assert.Equal(1, LevelPackage.Of(hasty.World)!.Stars("LetterB"));
    }

    /// <summary>
    /// A child taps the blank paper around the letter (or taps OK twice, the second tap landing on the next level):
    /// no line was begun on the letter, so no star goes, though the start ring is still shown to them. A stroke begun
    /// on the paper that runs onto the letter is a wrong start all the same.
    /// </summary>
    [Fact]
    public void With_no_clock_taps_on_the_paper_cost_no_star_but_a_stroke_from_it_onto_the_figure_does()
    {
        var settings = StoredSettings.InMemory();
        settings.SetInt(GrownUpChoices.Clock.Key, 0);
        using var run = new TracingRun(new RealGame(settings: settings), "LetterB");
        // Counts the cues separately from Tracer.WrongStarts, since the event is raised for a tap
        // on the paper too while the count that costs stars stays put.
        int cues = 0;
        run.Tracer.WrongStart += (_, _) => cues++;
        foreach (var away in new[] { new Vector2(-3.5f, 1f), new Vector2(3.5f, -1f), new Vector2(-3f, -2.5f) })
            run.Host.StrokeWorld([away, away]);
        Assert.Equal(0, run.Tracer.WrongStarts);
        Assert.Equal(3, cues);

        var onto = run.Guides()[0][^1];
        // The halfway point gives the pen a sample between the paper and the end of the first
        // stroke, so it arrives on the letter within a single press.
        run.Host.StrokeWorld([new Vector2(-3.5f, 1f), Vector2.Lerp(new Vector2(-3.5f, 1f), onto, 0.5f), onto]);
        Assert.Equal(1, run.Tracer.WrongStarts);

        run.TraceGuides(step: 0.3f, wobble: 0f);
        run.Host.RunFor(LastPoint.ResultDelay + 0.2f);
        // The three taps cost nothing and the one stroke costs one star, hence two. Had the taps
        // counted, there would be four wrong starts and a single star.
        Assert.Equal(2, LevelPackage.Of(run.World)!.Stars("LetterB"));
    }

    [Fact]
    public void All_open_lets_every_level_be_chosen_and_in_order_keeps_the_locks()
    {
        using var game = new RealGame();
        var levels = LevelPackage.Of(game.World)!;
        var all = levels.Catalog.Families.SelectMany(f => f.Levels).ToList();
        // Without a locked level to begin with, the check after opening them all would prove
        // nothing.
        Assert.Contains(all, l => !levels.IsUnlocked(l.Name));

        GrownUpChoices.Choose(game.World, GrownUpChoices.LevelOrder, "allOpen");
        Assert.All(all, l => Assert.True(levels.IsUnlocked(l.Name), l.Name));
        game.Open(ContentNames.LetterSelectScene, frames: 2);
        // The button itself must exist, or the lookup throws; only its lock may be absent.
        Assert.Null(game.World.FindByName(LevelSelectScreen.ButtonName("LetterZ"))!.Children.FirstOrDefault(c => c.Name == "Lock"));

        // LetterB locks again because nothing was won meanwhile: opening every level does not mark
        // any as completed.
        GrownUpChoices.Choose(game.World, GrownUpChoices.LevelOrder, "inOrder");
        Assert.False(levels.IsUnlocked("LetterB"));
    }

    [Fact]
    public void Small_letters_first_puts_a_to_z_before_the_capitals_in_the_list_the_locks_and_the_screen()
    {
        using var game = With(ContentNames.MenuScene, (GrownUpChoices.LettersFirst, GrownUpChoices.SmallFirst));
        var levels = LevelPackage.Of(game.World)!;
        var letters = levels.Catalog.Family(ContentNames.LetterSelectScene)!;
        var order = levels.Levels(letters).Select(l => l.Label).ToList();
        Assert.Equal("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ".Select(c => c.ToString()), order);
        // Checks the seam between the two alphabets, then the end of the list, where the next name
        // is the select screen and not a level.
        Assert.Equal("LetterA", levels.NextLevelName("SmallLetterZ"));
        Assert.Equal(ContentNames.LetterSelectScene, levels.NextLevelName("LetterZ"));
        Assert.True(levels.IsUnlocked("SmallLetterA"));
        Assert.False(levels.IsUnlocked("LetterA"));

        game.Open(ContentNames.LetterSelectScene, frames: 2);
        Assert.NotNull(game.World.FindByName(LevelSelectScreen.ButtonName("SmallLetterA")));
        Assert.Null(game.World.FindByName(LevelSelectScreen.ButtonName("LetterA")));

        GrownUpChoices.Choose(game.World, GrownUpChoices.LettersFirst, "capitals");
        // The same level package follows the new order at once, with no reopening of the game.
        Assert.Equal("SmallLetterA", levels.NextLevelName("LetterZ"));
    }

    /// <summary>
    /// The same level leads to different places: small z ends the list when capitals come first,
    /// but goes on to capital A when small letters do.
    /// </summary>
    [Theory]
    [InlineData("capitals", "SmallLetterZ", ContentNames.LetterSelectScene)]
    [InlineData("small", "SmallLetterZ", "LetterA")]
    [InlineData("small", "LetterZ", ContentNames.LetterSelectScene)]
    public void OK_after_a_won_letter_goes_on_in_the_chosen_order(string first, string level, string next)
    {
        using var game = With(ContentNames.MenuScene, (GrownUpChoices.LettersFirst, first));
        game.Open(level, frames: 3);
        var controller = GameController.Instance(game.World)!;
        // Wins the level without drawing, by counting as many dots as it has. The result is
        // settled only after its delay, so OK must wait for that.
        for (int i = 0; i < controller.TotalPoint; i++) controller.AddCounter();
        game.Host.RunFor(LastPoint.ResultDelay + 0.1f);
        controller.lastPoint!.GetComponent<LastPoint>()!.OkButton();
        game.Host.Frames(2);
        Assert.Equal(next, game.World.Scenes.CurrentSceneName);
    }

    [Theory]
    [InlineData("right", "LetterA", "Stroke demo")]
    [InlineData("left", "LetterA", "Stroke demo")]
    [InlineData("left", "RollGreenBall", "Ramp demo")]
    [InlineData("left", "ColorRed", "Hand")]
    public void Left_handed_moves_the_mascot_to_the_other_side_and_shows_a_left_hand(string hand, string level, string handObject)
    {
        // The sign serves both checks: right gives the mascot X = -7.2 and the hand scale 1, left
        // gives 7.2 and -1. A negative X scale mirrors the picture, which turns a right hand into
        // a left one.
        float side = hand == "left" ? -1f : 1f;
        using var game = With(level, (GrownUpChoices.Hand, hand));
        var mascot = game.World.FindByTag(ContentNames.CharacterTag)!;
        Assert.Equal(-7.2f * side, mascot.LocalPosition.X, 3);
        // The colouring hand waits hidden until the crayon moves.
        var demo = game.World.Roots.SelectMany(Under).First(o => o.Name == handObject);
        demo.SetActive(true);
        Assert.Equal(side, demo.LocalScale.X);
    }

    /// <summary>
    /// Lists an object before everything beneath it, depth first; an object without children yields
    /// just itself.
    /// </summary>
    private static IEnumerable<SceneObject> Under(SceneObject o) => o.Children.SelectMany(Under).Prepend(o);

    [Fact]
    public void A_stored_value_that_is_no_choice_is_said_once_and_plays_as_the_default()
    {
        using var game = With("Number1", (GrownUpChoices.Clock, "45"), (GrownUpChoices.Hand, "both"));
        Assert.Equal(GameController.LevelSeconds, GameController.Instance(game.World)!.ClockSeconds);
        // A second level reads the choices again, so the single matches below show that the
        // complaint is not repeated.
        game.Open("Number2", frames: 2);
        var errors = game.Log.Errors();
        Assert.Single(errors, e => e.Contains("\"clock\"", StringComparison.Ordinal) && e.Contains("'45'", StringComparison.Ordinal));
        Assert.Single(errors, e => e.Contains("\"hand\"", StringComparison.Ordinal));
        // The bad value stays stored as it was; only its effect is replaced by the default. Choose
        // refuses the same value and returns false.
        Assert.Equal(45, game.Settings.GetInt(GrownUpChoices.Clock.Key));
        Assert.False(GrownUpChoices.Choose(game.World, GrownUpChoices.Clock, "45"));
    }

    [Fact]
    public void A_clock_stored_as_a_text_is_not_taken_for_no_clock()
    {
        var settings = StoredSettings.InMemory();
        // If unreadable text were read as the number 0, it would pass for the stored value that
        // means no clock, and the child would silently lose the countdown.
        settings.SetString(GrownUpChoices.Clock.Key, "none");
        using var game = new RealGame("Number1", settings, frames: 2);
        Assert.True(GameController.Instance(game.World)!.HasClock);
    }
}
