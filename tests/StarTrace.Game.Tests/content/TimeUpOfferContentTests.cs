using StarTrace.Game.Content;
using StarTrace.Game.Level;
using StarTrace.Game.Profile;
using StarTrace.Game.Services;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Ui;
using StarTrace.Services.Ads;
using StarTrace.Services.Levels;

namespace StarTrace.Game.Tests.Content;

/// <summary>
/// A level of the real content run out of time, with the demo ad network behind the ad service: the offer,
/// the advert over the frozen level, the extra time, or the failure.
/// </summary>
public sealed class TimeUpOfferContentTests
{
    private sealed class Run(RealGame game, DemoAdNetwork network) : IDisposable
    {
        public World World => game.World;
        public HeadlessHost Host => game.Host;
        public MemoryLogSink Log => game.Log;
        public DemoAdNetwork Network { get; } = network;

        public GameController Level => GameController.Instance(World)!;
        public SceneObject End => Level.lastPoint!;
        public SceneObject? Panel => End.GetComponent<LastPoint>()!.Panel;
        public string Clock => Level.TimerText!.Text;

        /// <summary>Waits for the network's answers, which come from worker threads, and delivers them.</summary>
        public void DeliverLoads()
        {
            var give = DateTime.UtcNow.AddSeconds(10);
            while (Network.LoadsInFlight > 0 && DateTime.UtcNow < give) Thread.Sleep(1);
            Host.Frame();
        }

        public void Tap(string control) => Assert.True(Host.Click(control), $"no control named '{control}'");

        public void Dispose() => game.Dispose();
    }

    /// <summary>The game from its first scene, then a number level; or, as a demo starts, in the level itself.</summary>
    private static Run StartLevel(AdFill fill, bool throughMenu = true)
    {
        DemoAdNetwork? network = null;
        var game = new RealGame(throughMenu ? GameSetup.FirstScene : "Number1", beforeOpen: w => network = GameSetup.AddDemoAdNetwork(w, fill, TimeSpan.Zero));
        var run = new Run(game, network!);
        run.DeliverLoads();
        if (throughMenu) game.Open("Number1");
        return run;
    }

    [Fact]
    public void A_run_begun_in_a_level_offers_more_time_as_one_begun_in_the_menu_does()
    {
        using var run = StartLevel(AdFill.Always, throughMenu: false);
        run.Host.RunFor(GameController.LevelSeconds + 0.1f);

        Assert.True(run.Panel is { ActiveInHierarchy: true });
        run.Tap("Yes");
        Assert.True(run.Network.Screen.CoversWorld);
    }

    [Fact]
    public void Yes_and_a_watched_advert_give_15_seconds_after_which_a_second_time_up_offers_the_same_panel()
    {
        using var run = StartLevel(AdFill.Always);
        // The extra tenth of a second carries the clock past zero whatever the frame length rounds
        // to.
        run.Host.RunFor(GameController.LevelSeconds + 0.1f);
        Assert.True(run.End.ActiveSelf);
        var panel = run.Panel;
        Assert.NotNull(panel);
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal(ContentNames.PanelCopy, panel.Parent!.Name);

        run.Tap("Yes");
        Assert.False(panel.ActiveSelf);
        Assert.True(run.Network.Screen.CoversWorld);
        Assert.Contains("ShowRewardedVido = > true", run.Log.Infos());

        // The level's clock does not run while the advert plays, so the timer stands at exactly
        // the reward, with nothing taken off.
        run.Host.RunFor(DemoRewarded.WatchSeconds + 0.1f);
        Assert.Equal(Admop.RewardSeconds, run.Level.Timer);
        Assert.Equal("15", run.Clock);
        // The advert is still up: the level stands still behind it.
        run.Host.RunFor(2f);
        Assert.Equal(Admop.RewardSeconds, run.Level.Timer);
        Assert.True(run.End.ActiveSelf);

        run.Tap(DemoAdScreen.CloseControl);
        // The delay counts from the close: 0.1 seconds short of it the end object is still up, and
        // 0.15 seconds later, 0.05 past it, it is gone.
        run.Host.RunFor(LastPoint.ContinueDelay - 0.1f);
        Assert.True(run.End.ActiveSelf);
        run.Host.RunFor(0.15f);
        Assert.False(run.End.ActiveSelf);
        // A range, because the clock is running down from 15 again: between 0.1 and 1.5 seconds of
        // it may be used up.
        Assert.InRange(run.Level.Timer, 13.5f, 14.9f);
        Assert.Null(run.End.GetComponent<LastPoint>()!.StartsScene);
        // One request at start, one after the reward, one after the close.
        Assert.Equal(3, run.Log.Infos().Count(l => l == " RequestRewardBasedVideo()"));

        // Takes in the answer to the latest request, so that an advert is at hand for the second
        // time-up.
        run.DeliverLoads();
        // Less than 15 seconds are left on the clock, so another 15 must end it again.
        run.Host.RunFor(15f);
        Assert.True(run.End.ActiveSelf);
        Assert.Same(panel, run.Panel);
        Assert.True(panel.ActiveSelf);
        Assert.Empty(run.Log.Errors());
    }

    /// <summary>
    /// Yes with no extra time to follow (the advert closed before its bar was full, or none could be shown) is the
    /// answer No: the level fails and its OK plays it again, rather than standing still at a clock of 0.
    /// </summary>
    [Theory]
    [InlineData("closed early")]
    [InlineData("not shown")]
    public void Yes_without_the_extra_time_fails_the_level_as_No_does(string how)
    {
        using var run = StartLevel(AdFill.Always);
        run.Host.RunFor(GameController.LevelSeconds + 0.1f);
        Assert.True(run.Panel is { ActiveInHierarchy: true });
        // An advert that was ready at the offer but is gone by the tap (its handle dropped) cannot be shown.
        if (how == "not shown") Admop.Instance(run.World)!.rewardBasedVideo = null;
        run.Tap("Yes");
        if (how == "closed early")
        {
            run.Host.RunFor(2f);
            run.Tap(DemoAdScreen.CloseControl);
        }
        run.Host.RunFor(LastPoint.ResultDelay + 0.2f);

        var result = run.End.GetComponent<LastPoint>()!;
        Assert.Equal(LastPoint.FailState, result.StartsScene);
        Assert.False(run.Panel!.ActiveSelf);
        Assert.True(run.Level.Timer < 0f);
        Assert.DoesNotContain(run.Log.Infos(), l => l.StartsWith("Handleb", StringComparison.Ordinal));
        Assert.Single(run.Log.Infos(), l => l == LastPoint.FailState);
        Assert.Empty(run.Log.Errors());
    }

    [Fact]
    public void A_watched_advert_closed_after_its_reward_does_not_fail_the_level()
    {
        using var run = StartLevel(AdFill.Always);
        run.Host.RunFor(GameController.LevelSeconds + 0.1f);
        run.Tap("Yes");
        run.Host.RunFor(DemoRewarded.WatchSeconds + 0.1f);
        run.Tap(DemoAdScreen.CloseControl);
        run.Host.RunFor(LastPoint.ContinueDelay + LastPoint.ResultDelay);

        Assert.False(run.End.ActiveSelf);
        Assert.Null(run.End.GetComponent<LastPoint>()!.StartsScene);
        Assert.DoesNotContain(run.Log.Infos(), l => l == LastPoint.FailState);
    }

    [Fact]
    public void A_finish_while_play_resumes_after_extra_time_is_scored()
    {
        using var run = StartLevel(AdFill.Always);
        var dots = Dots(run.World);
        Assert.Equal(run.Level.TotalPoint, dots.Count);
        run.Host.StrokeWorld(Walk(dots.Take(dots.Count - 1).ToList()));
        Assert.Equal(dots.Count - 1, run.Level.Counter);

        run.Host.RunUntil(() => run.Panel is { ActiveInHierarchy: true });
        // Once "Time's up!" has given way to the offer alone.
        run.Host.RunFor(2f);
        run.Tap("Yes");
        run.Host.RunFor(DemoRewarded.WatchSeconds + 0.1f);
        run.Tap(DemoAdScreen.CloseControl);
        run.Host.RunFor(0.3f);
        Assert.True(run.End.ActiveSelf);
        run.Host.StrokeWorld(Walk(dots.Skip(dots.Count - 2).ToList()));
        Assert.Equal(dots.Count, run.Level.Counter);

        run.Host.RunFor(LastPoint.ContinueDelay + LastPoint.ResultDelay + 0.2f);

        var result = run.End.GetComponent<LastPoint>()!;
        Assert.True(run.End.ActiveSelf);
        Assert.Equal(LastPoint.SuccessState, result.StartsScene);
        // About 14 seconds were left: two stars, and their 70 points.
        Assert.True(LevelPackage.Of(run.World)!.GetBool("Number1", "star_2"));
        Assert.Equal(70, GameInfo.Instance(run.World)!.GetPoint());
        Assert.Empty(run.Log.Errors());
    }

    [Fact]
    public void A_stroke_begun_in_the_first_frame_after_the_advert_closes_draws_and_traces()
    {
        using var run = StartLevel(AdFill.Always);
        var dots = Dots(run.World);
        // Yes at once, while "Time's up!" still shows; the advert holds the level's clock meanwhile.
        run.Host.RunUntil(() => run.Panel is { ActiveInHierarchy: true });
        run.Tap("Yes");
        run.Host.RunFor(DemoRewarded.WatchSeconds + 0.1f);
        run.Tap(DemoAdScreen.CloseControl);

        run.Host.StrokeWorld(Walk(dots.Take(2).ToList()));

        Assert.Equal(2, run.Level.Counter);
        Assert.Single(run.World.FindComponents<StarTrace.Game.Activities.Line>());
    }

    /// <summary>The level's dots in tracing order (world points).</summary>
    private static List<System.Numerics.Vector2> Dots(World world) =>
        world.FindComponents<StarTrace.Game.Activities.PointColider>()
            .OrderBy(d => d.CurrentCounter)
            .Select(d => new System.Numerics.Vector2(d.Object.Position.X, d.Object.Position.Y))
            .ToList();

    /// <summary>Pointer positions along a path, a small step apart, as a finger draws it.</summary>
    private static List<System.Numerics.Vector2> Walk(List<System.Numerics.Vector2> path) => MachinePlayer.Walk(path, 0.15f, 0f);

    [Theory]
    [InlineData("Yes")]
    [InlineData("No")]
    [InlineData("beside")]
    public void A_tap_on_the_offer_leaves_no_ink_on_the_level_below(string where)
    {
        using var run = StartLevel(AdFill.Always);
        run.Host.RunFor(GameController.LevelSeconds + 0.1f);
        if (where == "beside")
        {
            // Once "Time's up!" is gone: over the drawing area, on the offer's shade but on neither answer.
            run.Host.RunFor(2f);
            run.Host.Press(new System.Numerics.Vector2(700, 560));
            run.Host.MoveTo(new System.Numerics.Vector2(720, 600));
            run.Host.Frame();
            run.Host.Release();
            Assert.True(run.Panel!.ActiveSelf);
        }
        else
        {
            run.Tap(where);
        }
        if (where == "Yes")
        {
            run.Host.RunFor(DemoRewarded.WatchSeconds + 0.1f);
            run.Tap(DemoAdScreen.CloseControl);
            run.Host.RunFor(LastPoint.ContinueDelay + 0.1f);
            Assert.False(run.End.ActiveSelf);
        }
        run.Host.Frames(2);

        Assert.Empty(run.World.FindComponents<StarTrace.Game.Activities.Line>());
    }

    [Theory]
    [InlineData(AdFill.Always)]
    [InlineData(AdFill.Never)]
    public void No_or_no_advert_at_all_ends_in_the_failure_result(AdFill fill)
    {
        using var run = StartLevel(fill);
        run.Host.RunFor(GameController.LevelSeconds + 0.1f);
        if (fill == AdFill.Always) run.Tap("No");
        else Assert.Null(run.Panel);

        run.Host.RunFor(LastPoint.ResultDelay + 0.05f);
        var result = run.End.GetComponent<LastPoint>()!;
        Assert.Equal(LastPoint.FailState, result.StartsScene);
        Assert.False(run.Network.Screen.CoversWorld);
        Assert.Contains(LastPoint.FailState, run.Log.Infos());
        var before = run.Level;
        run.Tap("OkButton");
        run.Host.Frame();
        Assert.Equal("Number1", run.World.Scenes.CurrentSceneName);
        Assert.NotSame(before, GameController.Instance(run.World));
    }
}
