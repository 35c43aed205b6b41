/*
 * Plays the demo level to its end and checks the result panel: stars, texts, sounds, the flight of
 * the points and where OK leads. A test sets the time left, adds all points or lets the clock run
 * out, then runs the host past the delay before the result. The time left decides the stars, so
 * the held clock values select the outcome. Each test starts its own level and disposes of the
 * world it gets.
 */
using StarTrace.Game.Content;
using StarTrace.Game.Level;
using StarTrace.Game.Services;
using StarTrace.Game.Tests.Level;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Animation;
using StarTrace.Runtime.Audio;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Storage;
using StarTrace.Runtime.Ui;

namespace StarTrace.Game.Tests.Content;

/// <summary>The result part of the shared level frame, played in the real demo level.</summary>
public sealed class ResultContentTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose of it, which the tests do through their
    /// unused-looking _w variable.
    /// </summary>
    private static (World World, HeadlessHost Host, MemoryLogSink Log, GameController Level) StartLevel()
    {
        var game = new RealGame();
        game.Open(ContentNames.DemoLevelScene, frames: 12);
        return (game.World, game.Host, game.Log, GameController.Instance(game.World)!);
    }

    /// <summary>
    /// Reports only names from this fixed list, so a new part of the panel goes unnoticed until it
    /// is added here.
    /// </summary>
    private static string[] Visible(World world) =>
        new[] { "Star1", "Star2", "Star3", "EmptyStar1", "EmptyStar2", "EmptyStar3", "GoldHalo", "Halo", "Retry", "TryAgainText", "GoodText", "VeryGoodText", "DoneText", "FasterHint0", "FasterHint1", "FasterHint2", "OkButton" }
            .Where(n => world.FindByName(n) != null).ToArray();

    [Fact]
    public void The_level_frame_binds_sixteen_distinct_slots_a_character_and_the_result_sounds()
    {
        var (world, _, log, level) = StartLevel();
        using var _w = world;
        var result = level.lastPoint!.GetComponent<LastPoint>()!;
        Assert.Equal(LastPoint.SlotCount, result.Poubbs.Length);
        Assert.All(result.Poubbs, Assert.NotNull);
        Assert.Equal(LastPoint.SlotCount, result.Poubbs.Distinct().Count());
        Assert.Equal(ContentNames.AfterLastLevel, result.PreScene);

        var states = world.FindByTag(ContentNames.CharacterTag)!.GetComponent<AnimationController>()!.States.Select(s => s.Name);
        // The character may have more states than these three, but none of them may be missing.
        Assert.Superset(new HashSet<string> { "jump", "Cray", "idel" }, states.ToHashSet());
        // Each tag must lead to a sound source with its own clip, and that source must be marked
        // as spoken.
        foreach (var (tag, clip) in new[] { ("Excellent", "excellent.ogg"), ("VeryGood", "verygood.ogg"), ("good", "good.ogg"), ("TryAgain", "tryagain.ogg") })
        {
            var sound = world.FindByTag(tag)?.GetComponent<SoundSource>();
            Assert.Equal(clip, sound?.Clip);
            Assert.True(sound!.Spoken, clip);
        }
        Assert.Empty(log.Errors());
    }

    /// <summary>
    /// Seconds left and what must then be visible: 20 gives three stars, 12 two, 5 one and 0.01
    /// none, though the level is finished. The number in the hint's name equals the stars earned,
    /// and with three stars there is no hint.
    /// </summary>
    public static TheoryData<float, string[]> Results => new()
    {
        { 20f, new[] { "Star1", "Star2", "Star3", "GoldHalo", "OkButton" } },
        { 12f, new[] { "Star1", "Star2", "EmptyStar3", "Halo", "VeryGoodText", "FasterHint2", "OkButton" } },
        { 5f, new[] { "Star1", "EmptyStar2", "EmptyStar3", "Halo", "GoodText", "FasterHint1", "OkButton" } },
        { 0.01f, new[] { "EmptyStar1", "EmptyStar2", "EmptyStar3", "Halo", "DoneText", "FasterHint0", "OkButton" } },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void A_finished_level_shows_its_stars_at_a_glance_and_OK_moves_on(float secondsLeft, string[] shown)
    {
        var (world, host, _, level) = StartLevel();
        using var _w = world;
        ClockHold.At(world, secondsLeft);
        for (int i = 0; i < level.TotalPoint; i++) level.AddCounter();
        Assert.Equal("jump", world.FindByTag(ContentNames.CharacterTag)!.GetComponent<AnimationController>()!.CurrentState);
        host.RunFor(1.6f);

        // Both sides are sorted, so only the set of names counts. A part that should be hidden
        // fails the test as much as a missing one.
        Assert.Equal(shown.Order(), Visible(world).Order());
        Assert.Null(world.FindByName("TimerBox"));
        Assert.Null(world.FindByName(ContentNames.Slider));

        Assert.True(host.Click("OkButton"));
        Assert.Equal(ContentNames.AfterLastLevel, world.Scenes.CurrentSceneName);
    }

    [Fact]
    public void Points_just_earned_fly_into_the_balance_on_the_level_bar()
    {
        var (world, host, _, level) = StartLevel();
        using var _w = world;
        var amount = world.FindByName("Amount")!.GetComponent<Runtime.Ui.TextLabel>()!;
        Assert.Equal("0", amount.Text);
        ClockHold.At(world, 20f);
        for (int i = 0; i < level.TotalPoint; i++) level.AddCounter();
        host.RunFor(1.6f);
        // While the label flies, the balance must still read 0; it changes to 100 only once the
        // label is gone.
        var fly = world.FindByName("Fly")!.GetComponent<Runtime.Ui.TextLabel>()!;
        Assert.Equal("+100", fly.Text);
        Assert.Equal("0", amount.Text);
        host.RunFor(1.2f);
        Assert.Null(world.FindByName("Fly"));
        Assert.Equal("100", amount.Text);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(12f)]
    [InlineData(5f)]
    public void The_points_flight_crosses_no_star_and_no_title_of_the_result(float secondsLeft)
    {
        var (world, host, _, level) = StartLevel();
        using var _w = world;
        ClockHold.At(world, secondsLeft);
        for (int i = 0; i < level.TotalPoint; i++) level.AddCounter();
        // Stops just after the result delay, by little more than one frame at 60 a second, to
        // catch the flight near its start.
        host.RunFor(LastPoint.ResultDelay + 0.02f);
        var fly = world.FindByName("Fly")!.GetComponent<TextLabel>()!;
        // What the panel shows that a "+N" over it would hide: the stars, the crown and the titles' words.
        var shown = new[] { "Star1", "Star2", "Star3", "EmptyStar1", "EmptyStar2", "EmptyStar3", "Crown" }
            .Select(n => world.FindByName(n)).OfType<SceneObject>().Select(UiLayout.RectOf)
            .Concat(world.FindComponents<TextLabel>().Where(l => l.Object.Name is "Caption" or "GoodText" or "VeryGoodText").Select(Ink))
            .ToList();
        // Names that are not found are dropped from the list, so this keeps the test from passing
        // with almost nothing to compare.
        Assert.True(shown.Count >= 4);

        int frames = 0;
        // Follows the label by reference and checks its place before each step, so the starting
        // position is covered too. The limit of 200 frames ends the loop if the label never
        // disappears.
        while (fly.Object.ActiveInHierarchy)
        {
            var flying = Ink(fly);
            foreach (var r in shown)
                Assert.False(Overlap(flying, r), $"\"{fly.Text}\" at {flying} covers {r} at frame {frames}");
            host.Frame();
            Assert.True(++frames < 200, "the points never arrived");
        }
    }

    /// <summary>About where a label's letters are: its line of text centred on its rectangle.</summary>
    private static RectF Ink(TextLabel label)
    {
        // Estimates a letter's width as 0.55 of the font size: "+100" at size 40 gives 88 by 40,
        // centred on the rectangle.
        var c = UiLayout.RectOf(label.Object).Center;
        float w = label.Text.Length * label.FontSize * 0.55f, h = label.FontSize;
        return new RectF(c.X - w / 2f, c.Y - h / 2f, w, h);
    }

    /// <summary>
    /// Rectangles that only touch do not overlap, because the comparisons are strict.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void A_failed_level_shows_the_try_again_mark_and_OK_plays_it_again()
    {
        var (world, host, log, level) = StartLevel();
        using var _w = world;
        // A clock below zero with points still missing makes the level fail on the next frame.
        level.Timer = -1f;
        host.Frame();
        Assert.Equal("Cray", world.FindByTag(ContentNames.CharacterTag)!.GetComponent<AnimationController>()!.CurrentState);
        host.RunFor(1.6f);

        // No hint to be quicker: the child did not finish.
        Assert.Equal(new[] { "EmptyStar1", "EmptyStar2", "EmptyStar3", "Halo", "Retry", "TryAgainText", "OkButton" }.Order(), Visible(world).Order());
        Assert.True(host.Click("OkButton"));
        Assert.Equal(ContentNames.DemoLevelScene, world.Scenes.CurrentSceneName);
        // The scene name is the same before and after, so only a different controller proves that
        // the level was really loaded again.
        Assert.NotSame(level, GameController.Instance(world));
        Assert.Empty(log.Errors());
    }
}
