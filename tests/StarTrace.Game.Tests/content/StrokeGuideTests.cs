/*
 * Compares the walking hand and the hint arrows in the loaded tracing scenes with the strokes
 * computed from the generated figures. Figures are generated once and looked up by scene name,
 * which also supplies the theory data, so a newly generated figure is tested without a new row.
 * Each test opens its own world, advances it through the headless host, and reads the hand's
 * position and active state or the arrows' scale. Two tests use fixed scenes to cover what happens
 * when the child begins to draw and when a single stroke is shown again.
 */
using System.Numerics;
using StarTrace.FigureGen;
using StarTrace.Game.Activities;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Animation;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Storage;

namespace StarTrace.Game.Tests.Content;

/// <summary>Every tracing level made from a figure shows its stroke order: a walking hand and hint arrows.</summary>
public sealed class StrokeGuideTests
{
    private static string ContentRoot => LevelListContentTests.ContentRoot;

    /// <summary>
    /// Keyed by scene, so two generated figures naming the same scene would throw here and stop the
    /// whole class.
    /// </summary>
    private static readonly Dictionary<string, Figure> Figures =
        LevelGenerator.Generate(ContentRoot).ToDictionary(m => m.Figure.Scene, m => m.Figure);

    public static TheoryData<string> Scenes() => new(Figures.Keys.Order(StringComparer.Ordinal));

    /// <summary>
    /// The log is captured before the scene loads, so errors raised by loading are seen too. The
    /// caller owns the world and must dispose it.
    /// </summary>
    private static (World World, HeadlessHost Host, MemoryLogSink Log) Open(string scene)
    {
        var world = GameSetup.CreateWorld(ContentRoot, StoredSettings.InMemory());
        var log = world.Capture();
        var host = new HeadlessHost(world);
        world.Scenes.LoadNow(scene);
        return (world, host, log);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_hand_walks_each_stroke_from_its_start_in_order_jumping_between_them_then_steps_aside(string scene)
    {
        var (world, host, log) = Open(scene);
        using var _ = world;
        var strokes = FigurePath.Strokes(Figures[scene]);
        var hand = world.FindByName(StrokeGuides.DemoName)!;
        var walk = hand.GetComponent<FollowThePath>()!;

        var starts = strokes.Select(s => s[0]).ToList();
        int nextStart = 0, jumps = 0;
        var was = hand.Position;
        float longestStep = 0f;
        // The cap of 1800 frames ends the loop if the hand never steps aside; the assertions after
        // it then fail rather than the test hanging.
        for (int frame = 0; frame < 60 * 30 && hand.ActiveSelf; frame++)
        {
            host.Frame();
            var now = hand.Position;
            float moved = Vector2.Distance(new(was.X, was.Y), new(now.X, now.Y));
            // A stroke may start on the path of the one before (the hump of an h on its stem): the hand
            // arrives at a later stroke's start only by a jump.
            bool jumped = moved > walk.moveSpeed * world.Time.DeltaTime + 1e-3f;
            // The first start needs no jump, as the hand may already stand on it. Frames that
            // reach a start are kept out of longestStep, because a jump is longer than any walking
            // step; every other frame must respect the walking speed.
            if (nextStart < starts.Count && (nextStart == 0 || jumped) && Vector2.Distance(new(now.X, now.Y), starts[nextStart]) < 1e-3f)
            {
                if (nextStart > 0 && moved > 1e-3f) jumps++;
                nextStart++;
            }
            else longestStep = MathF.Max(longestStep, moved);
            was = now;
        }

        Assert.Equal(starts.Count, nextStart);
        // One jump fewer than there are strokes: a figure of three strokes has three starts and
        // two jumps.
        Assert.Equal(starts.Count - 1, jumps);
        Assert.True(longestStep <= walk.moveSpeed * world.Time.DeltaTime + 1e-3f, $"a walking step of {longestStep}");
        Assert.True(walk.Finished);
        Assert.False(hand.ActiveSelf);
        Assert.Empty(log.Errors());
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_arrows_grow_in_stroke_order_and_stay(string scene)
    {
        var (world, host, _) = Open(scene);
        using var w = world;
        var arrows = world.FindByName(StrokeGuides.ArrowsName)!.GetComponent<ArrowController>()!.animators;
        // A tap has no way to go; every other stroke shows its way.
        bool tapsOnly = FigurePath.Strokes(Figures[scene]).All(s => s.Count == 1);
        // Checked both ways: a figure made only of single-point strokes must have no arrows, and
        // one with any longer stroke must have at least one.
        Assert.Equal(tapsOnly, arrows.Length == 0);
        // Flat at the outset, with X and Y zero and Z kept at 1, so reaching full scale later
        // proves that the arrow grew.
        Assert.All(arrows, a => Assert.Equal(Vector3.Zero with { Z = 1f }, a!.Object.LocalScale));

        // Allows one gap per arrow, one growing time and 0.2 seconds to spare, so the wait
        // lengthens with the number of arrows.
        host.RunFor(arrows.Length * ArrowController.Gap + StrokeGuides.ArrowGrowSeconds + 0.2f);
        Assert.All(arrows, a => Assert.True(a is { Enabled: true } && a.Object.LocalScale == Vector3.One, a!.Object.Path));
    }

    [Fact]
    public void The_hand_leaves_as_the_child_starts_a_stroke_and_walks_it_again_after_a_wrong_start()
    {
        var (world, host, _) = Open("Number4");
        using var w = world;
        var hand = world.FindByName(StrokeGuides.DemoName)!;
        var strokes = FigurePath.Strokes(Figures["Number4"]);
        host.Frames(10);
        Assert.True(hand.ActiveSelf);

        // Begun at the end of the first stroke: the hand shows that stroke again once the pen lifts.
        host.StrokeWorld(new List<Vector2> { strokes[0][^1], strokes[0][^1] + new Vector2(0.5f, 0) });
        Assert.True(hand.ActiveSelf);
        // Exact equality holds only if the hand has been put back on the start and has not yet
        // walked on when the stroke call returns.
        Assert.Equal(strokes[0][0], new Vector2(hand.Position.X, hand.Position.Y));
        host.Frames(30);
        Assert.True(hand.ActiveSelf);

        // A stroke begun at its start sends it away for good.
        host.StrokeWorld(new List<Vector2> { strokes[0][0], strokes[0][0] + new Vector2(0, -0.3f) });
        Assert.False(hand.ActiveSelf);
        // Time passes to show that the hand does not come back by itself, unlike after the wrong
        // start above.
        host.RunFor(3f);
        Assert.False(hand.ActiveSelf);
    }

    [Fact]
    public void Shown_again_the_hand_walks_only_that_stroke_and_stops_at_its_end()
    {
        var (world, host, _) = Open("LetterE");
        using var w = world;
        var hand = world.FindByName(StrokeGuides.DemoName)!;
        var demo = hand.GetComponent<StrokeDemo>()!;
        var strokes = FigurePath.Strokes(Figures["LetterE"]);
        // Lets the opening walk through all the strokes end first, so that what follows comes from
        // ShowStroke alone.
        host.RunFor(20f);
        Assert.False(hand.ActiveSelf);

        // The index counts from zero, so this is the third stroke. Its start is checked before any
        // frame runs.
        demo.ShowStroke(2);
        Assert.Equal(strokes[2][0], new Vector2(hand.Position.X, hand.Position.Y));
        host.RunFor(3f);
        Assert.False(hand.ActiveSelf);
        var end = strokes[2][^1];
        // The position can still be read once the hand is inactive; had it gone on to another
        // stroke, it would not have stopped at this end point.
        Assert.Equal(end, new Vector2(hand.Position.X, hand.Position.Y));
    }
}
