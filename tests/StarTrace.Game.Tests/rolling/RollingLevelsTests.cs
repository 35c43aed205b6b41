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
/// The "roll the ball" levels on the real content with the real physics: a machine player draws a ramp
/// worked out from the level's data (under the ledge's low end, over any block, down to just past the
/// basket's near wall), presses the on-screen Play, and the ball rolls into the basket.
/// </summary>
public sealed class RollingLevelsTests
{
    private static readonly RollingSet Set = RollingLevels.Read(TracingRun.ContentRoot)!;

    public static TheoryData<string> Levels() => new(Set.Levels.Select(l => l.Scene));

    private static RollingLevel Data(string scene) => Set.Levels.Single(l => l.Scene == scene);

    /// <summary>The ramp's corners for a level.</summary>
    public static List<Vector2> Ramp(RollingLevel level)
    {
        float dir = MathF.Sign(level.BasketFloor.X - level.LedgeLow.X);
        float bottom = RollingLevels.Area[2];
        var start = new Vector2(level.LedgeLow.X - dir * 0.1f, level.LedgeLow.Y - 1.0f);
        var end = new Vector2(level.BasketFloor.X - dir * (RollingLevels.BasketHalfWidth - 0.3f), bottom + 0.15f);
        var ramp = new List<Vector2> { start };
        foreach (var b in level.Blocks)
        {
            var centre = new Vector2(b.Center![0], b.Center[1]);
            var half = new Vector2(b.Size![0], b.Size[1]) / 2f;
            float top = centre.Y + half.Y, farX = centre.X + dir * half.X;
            float lineAtFar = start.Y + (end.Y - start.Y) * (farX - start.X) / (end.X - start.X);
            if (lineAtFar < top + RollingLevels.BallRadius) ramp.Add(new Vector2(farX + dir * 0.3f, top + 0.45f));
        }
        ramp.Add(end);
        return ramp;
    }

    private static List<Vector2> Walk(List<Vector2> corners, float step = 0.2f)
    {
        var points = new List<Vector2> { corners[0] };
        for (int i = 1; i < corners.Count; i++)
        {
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

        run.Host.Frames(30);
        Assert.Equal(start, ball.Position);                     // it waits for Play
        Assert.True(RollsIn(run, Ramp(Data(level))), $"{level}: the ball stopped at {ball.Position}");
        Assert.Equal(BodyKind.Dynamic, ball.GetComponent<Body2D>()!.Kind);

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
        foreach (var other in Set.Levels.Where(l => l.Scene != level))
        {
            using var run = new TracingRun(level);
            Assert.False(RollsIn(run, Ramp(other)), $"{level} is won with the ramp of {other.Scene}");
        }
    }
}
