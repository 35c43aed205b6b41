/*
 * Plays the rolling levels through the headless host: a ramp is drawn as a stroke, Play is
 * clicked, and frames run until the controller's last point becomes active, which counts as a win.
 * RollsIn does this for the tests that need a throw, with Ramp giving the corners and Walk turning
 * them into closely spaced stroke points. The level data is read once and shared, while each try
 * at a level gets its own TracingRun. The tests cover the win, the miss, the ball's return and the
 * demo hand's guide line.
 */
using System.Numerics;
using StarTrace.FigureGen;
using StarTrace.Game.Activities;
using StarTrace.Game.Level;
using StarTrace.Game.Profile;
using StarTrace.Game.Tests.Content;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime.Physics2D;
using StarTrace.Services.Levels;

namespace StarTrace.Game.Tests.Rolling;

/// <summary>
/// The "roll the ball" levels on the real content with the real physics: a machine player draws the ramp the
/// level's demo hand shows (under the ledge's low end, over any block, down to just past the basket's near
/// wall), presses the on-screen Play, and the ball rolls into the basket. A Play that misses is forgiven: the
/// ball comes back and the child tries again.
/// </summary>
public sealed class RollingLevelsTests
{
    /// <summary>
    /// Read when the class is first used; the level list feeds both the theories and the lookups by
    /// scene name.
    /// </summary>
    private static readonly RollingSet Set = RollingLevels.Read(TracingRun.ContentRoot)!;

    public static TheoryData<string> Levels() => new(Set.Levels.Select(l => l.Scene));

    /// <summary>
    /// Single throws when a scene name is missing or appears twice, so a test cannot run on the
    /// wrong level's data.
    /// </summary>
    private static RollingLevel Data(string scene) => Set.Levels.Single(l => l.Scene == scene);

    /// <summary>The ramp the level's demo hand draws.</summary>
    public static List<Vector2> Ramp(RollingLevel level) => RollingLevels.DemoRamp(level);

    /// <summary>
    /// Splits each stretch between corners into equal pieces no longer than step. A stretch of 0.5
    /// with step 0.2 gives Ceiling(2.5) = 3 pieces of about 0.17. The corners themselves are kept,
    /// because k = n lands on the end of the stretch.
    /// </summary>
    private static List<Vector2> Walk(List<Vector2> corners, float step = 0.2f)
    {
        var points = new List<Vector2> { corners[0] };
        for (int i = 1; i < corners.Count; i++)
        {
            // At least one piece, so two equal corners still add a point.
            int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(corners[i - 1], corners[i]) / step));
            for (int k = 1; k <= n; k++) points.Add(Vector2.Lerp(corners[i - 1], corners[i], k / (float)n));
        }
        return points;
    }

    /// <summary>Draws the ramp (none when null), presses the on-screen Play and lets the ball go for up to <paramref name="seconds"/>.</summary>
    private static bool RollsIn(TracingRun run, List<Vector2>? ramp, float seconds = 8f)
    {
        if (ramp != null) run.Host.StrokeWorld(Walk(ramp));
        Assert.True(run.Host.Click("PlayButton"));
        // The limit is counted in frames at 60 to the second, so the default 8 seconds allows 480
        // frames. False means the last point was still inactive when they ran out.
        return run.Host.RunUntil(() => run.Controller.lastPoint!.ActiveSelf, maxFrames: (int)(seconds * 60));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_ball_rolls_down_the_computed_ramp_into_the_basket_for_three_stars(string level)
    {
        using var run = new TracingRun(level);
        var profile = GameInfo.Instance(run.World)!;
        int before = profile.GetPoint();
        var ball = run.World.FindByName("Ball")!;
        var start = ball.Position;
        Assert.Equal(1, run.Controller.TotalPoint);

        // Half a second without Play must leave the ball exactly where it was; a body already
        // falling would have moved by then.
        run.Host.Frames(30);
        Assert.Equal(start, ball.Position);                     // it waits for Play
        Assert.True(RollsIn(run, Ramp(Data(level))), $"{level}: the ball stopped at {ball.Position}");
        Assert.Equal(BodyKind.Dynamic, ball.GetComponent<Body2D>()!.Kind);

        // The result comes only after ResultDelay, so the stars and points are read a little later
        // than that.
        run.Host.RunFor(LastPoint.ResultDelay + 0.1f);
        Assert.Equal(LastPoint.SuccessState, run.Result.StartsScene);
        Assert.Equal(3, LevelPackage.Of(run.World)!.Stars(level));
        Assert.Equal(before + 100, profile.GetPoint());
        Assert.Empty(run.Log.Errors());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Without_a_ramp_or_with_another_levels_ramp_the_ball_misses(string level)
    {
        using (var run = new TracingRun(level))
            Assert.False(RollsIn(run, null), $"{level} is won without a ramp");
        // A fresh run for each foreign ramp, so no earlier stroke or ball position can help the
        // next try. This shows that the levels differ enough that one ramp does not solve another.
        foreach (var other in Set.Levels.Where(l => l.Scene != level))
        {
            using var run = new TracingRun(level);
            Assert.False(RollsIn(run, Ramp(other)), $"{level} is won with the ramp of {other.Scene}");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_Play_before_any_ramp_is_forgiven_the_ball_comes_back_and_the_next_try_wins(string level)
    {
        using var run = new TracingRun(level);
        var ball = run.World.FindByName("Ball")!;
        var back = ball.GetComponent<BallReturn>()!;
        var hand = run.World.FindByName(RollingLevels.DemoName)!;
        var start = ball.Position;

        Assert.True(run.Host.Click("PlayButton"));
        // Returns counts the times the ball came back; it gets up to 360 frames, about six
        // seconds, to do so.
        Assert.True(run.Host.RunUntil(() => back.Returns == 1, maxFrames: 6 * 60), $"{level}: the ball never came back from {ball.Position}");
        Assert.Equal(start, ball.Position);
        // Static again, so the ball hangs at its start until the next Play instead of falling at
        // once.
        Assert.Equal(BodyKind.Static, ball.GetComponent<Body2D>()!.Kind);
        Assert.False(run.Controller.lastPoint!.ActiveSelf);
        Assert.True(hand.ActiveSelf, "the hand shows the ramp again");
        run.Host.Frames(30);
        Assert.Equal(start, ball.Position);                     // it waits for the next Play

        Assert.True(RollsIn(run, Ramp(Data(level))), $"{level}: the second try stopped at {ball.Position}");
        run.Host.RunFor(LastPoint.ResultDelay + 0.1f);
        Assert.Equal(LastPoint.SuccessState, run.Result.StartsScene);
        Assert.Equal(3, LevelPackage.Of(run.World)!.Stars(level));
        // Still one return, so the second try won directly and the win did not send the ball back.
        Assert.Equal(1, back.Returns);
        Assert.Empty(run.Log.Errors());
    }

    [Fact]
    public void A_ball_that_comes_to_rest_short_of_the_basket_comes_back_too()
    {
        var data = Set.Levels[0];
        using var run = new TracingRun(data.Scene);
        var ball = run.World.FindByName("Ball")!;
        var back = ball.GetComponent<BallReturn>()!;
        var start = ball.Position;
        // A cup under the ledge: the ball rolls into it and lies there, on the screen, nowhere near the basket.
        float dir = MathF.Sign(data.BasketFloor.X - data.LedgeLow.X);
        // The cup is laid out from the ledge's low end, with dir pointing towards the basket. For
        // a basket on the right, dir is 1 and the corners lie at (-0.8, -0.6), (1.2, -2.2) and
        // (3.2, -0.6) from that end; for one on the left the shape is mirrored.
        var low = data.LedgeLow;
        var cup = new List<Vector2> { low + new Vector2(-dir * 0.8f, -0.6f), low + new Vector2(dir * 1.2f, -2.2f), low + new Vector2(dir * 3.2f, -0.6f) };
        // Four seconds without a win come first, then up to six more for the return. A return
        // within the first four also counts, since Returns keeps its value.
        Assert.False(RollsIn(run, cup, seconds: 4f));
        Assert.True(run.Host.RunUntil(() => back.Returns == 1, maxFrames: 6 * 60), $"the ball lies at {ball.Position}");
        Assert.Equal(start, ball.Position);
        Assert.False(run.Controller.lastPoint!.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_demo_hand_draws_the_ramp_and_its_line_stays_until_the_child_draws(string level)
    {
        using var run = new TracingRun(level);
        var hand = run.World.FindByName(RollingLevels.DemoName)!;
        var trail = run.World.FindByName(RollingLevels.TrailName)!;
        var ramp = Ramp(Data(level));
        // The hand hides once its drawing is over; only then is the line complete enough to
        // compare with the ramp.
        Assert.True(run.Host.RunUntil(() => !hand.ActiveSelf, maxFrames: 10 * 60), "the hand never leaves");

        var line = trail.GetComponent<StarTrace.Runtime.Visuals.LineRenderer>()!.Positions.Select(p => new Vector2(p.X, p.Y)).ToList();
        Assert.True(trail.ActiveSelf);
        // The ends are compared in order, so a line drawn from the basket back to the ledge would
        // fail.
        Assert.True(Vector2.Distance(line[0], ramp[0]) < 0.05f && Vector2.Distance(line[^1], ramp[^1]) < 0.05f, "the line runs from the ramp's start to its end");
        // The nearest line point may be up to 0.2 from a corner, which leaves room for a line
        // sampled at points that skip the exact corner.
        Assert.All(ramp, corner => Assert.True(line.Min(p => Vector2.Distance(p, corner)) < 0.2f, $"the line misses the ramp's corner {corner}"));

        run.Host.Frames(120);
        Assert.True(trail.ActiveSelf, "the line stays as a guide");
        // The press is held while the trail is checked, so the guide must go when the stroke
        // begins and not when it ends.
        run.Host.Press(run.Host.WorldToScreen(ramp[0]));
        run.Host.Frames(2);
        Assert.False(trail.ActiveSelf, "the child's own stroke takes its place");
        run.Host.Release();
    }
}
