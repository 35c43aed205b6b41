/*
 * Traces real levels with a headless pen and reads back what the attempt store holds for them.
 * Each test opens a level, takes the dot positions from the scene, draws through some or all of
 * them, and then lets the level finish or leaves it for the menu. The store is read only after
 * that, since finishing or leaving is what saves an attempt. A level that was never touched must
 * leave no record.
 */
using System.Numerics;
using StarTrace.Game.Activities;
using StarTrace.Game.Content;
using StarTrace.Game.Level;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Storage;
using StarTrace.Services.Attempts;
using StarTrace.Services.Levels;

namespace StarTrace.Game.Tests.Level;

/// <summary>A real tracing level played headless, and what its recorder keeps for the parents' corner.</summary>
public sealed class AttemptRecorderTests
{
    /// <summary>
    /// LoadLevel reports whether the level could be opened; the frames after it let the scene load
    /// and start before its dots are looked up.
    /// </summary>
    private static RealGame Open(string level)
    {
        var game = new RealGame();
        Assert.True(LevelPackage.Of(game.World)!.LoadLevel(level));
        game.Host.Frames(3);
        return game;
    }

    /// <summary>
    /// Dots are grouped by parent, one parent per stroke. Strokes are sorted by their lowest
    /// counter and dots by their own, so drawing the lists in turn follows the tracing order.
    /// </summary>
    private static List<List<Vector2>> DotsByStroke(World world) =>
        world.FindComponents<PointColider>()
            .GroupBy(p => p.Object.Parent!.Name)
            .OrderBy(g => g.Min(p => p.CurrentCounter))
            .Select(g => g.OrderBy(p => p.CurrentCounter).Select(p => new Vector2(p.Object.Position.X, p.Object.Position.Y)).ToList())
            .ToList();

    [Fact]
    public void A_traced_level_stores_its_strokes_dots_in_order_misses_and_stars()
    {
        using var game = Open("Number4");
        var (world, host, log) = (game.World, game.Host, game.Log);
        var strokes = DotsByStroke(world);

        // Stray once into the fail zone under the 4's corner, then trace both strokes.
        host.StrokeWorld(new[] { new Vector2(-1.2f, -3.3f), new Vector2(-0.4f, -3.3f) });
        foreach (var s in strokes) host.StrokeWorld(s, framesPerPoint: 3);
        host.RunFor(LastPoint.ResultDelay + 0.2f);

        var record = AttemptStore.Of(world)!.Load("Number4");
        var a = Assert.Single(record.Attempts);
        Assert.Equal(AttemptOutcome.Succeeded, a.Outcome);
        Assert.Equal(3, a.Stars);
        // The clock runs on under the result panel; the attempt keeps what the stars were judged on.
        Assert.InRange(a.TimeLeft, GameController.Instance(world)!.Timer, 30f - LastPoint.ResultDelay);
        // Every index from 0 up to the total less one, each once and in order: no dot is skipped
        // or recorded twice.
        Assert.Equal(Enumerable.Range(0, GameController.Instance(world)!.TotalPoint), a.Dots.Select(d => d.Index));
        // Pairs each dot with the next. Equal times are allowed, since one frame can light two
        // dots.
        Assert.True(a.Dots.Zip(a.Dots.Skip(1)).All(p => p.First.Time <= p.Second.Time));
        // The stray line is kept as a stroke of its own beside the two traced ones, while the
        // figure below still has two.
        Assert.Equal(3, a.Strokes.Count);
        Assert.True(a.Strokes.SelectMany(s => s).Zip(a.Strokes.SelectMany(s => s).Skip(1)).All(p => p.First.Time <= p.Second.Time));
        var miss = Assert.Single(a.Misses);
        // The stray line ran at height -3.3, so the miss must lie within 0.3 of it.
        Assert.InRange(miss.Y, -3.6f, -3.0f);

        // The figure as played: two taught strokes from the guide, every dot in tracing order.
        Assert.Equal(2, record.Figure.Strokes.Count);
        Assert.Equal(GameController.Instance(world)!.TotalPoint, record.Figure.Dots.Count);
        Assert.Empty(log.Errors());
    }

    [Fact]
    public void Leaving_a_level_mid_way_stores_the_attempt_as_left_and_a_level_left_untouched_stores_nothing()
    {
        using var game = Open("Number1");
        var (world, host) = (game.World, game.Host);
        var first = DotsByStroke(world)[0];
        // Two dots are enough to count as begun and too few to finish.
        host.StrokeWorld(first.Take(2).ToList(), framesPerPoint: 3);
        world.Scenes.Load(ContentNames.MenuScene);
        host.Frames(2);

        // Opened and left with no stroke drawn, for the last check.
        Assert.True(LevelPackage.Of(world)!.LoadLevel("Number2"));
        host.Frames(3);
        world.Scenes.Load(ContentNames.MenuScene);
        host.Frames(2);

        var store = AttemptStore.Of(world)!;
        var a = Assert.Single(store.Load("Number1").Attempts);
        Assert.Equal((AttemptOutcome.Left, 0), (a.Outcome, a.Stars));
        Assert.Empty(store.Load("Number2").Attempts);
    }
}
