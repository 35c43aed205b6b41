using System.Numerics;
using StarTrace.Runtime.Physics2D;

namespace StarTrace.Runtime.Tests.Physics2D;

/// <summary>
/// Strokes long enough to span many blocks of segments: every segment is found by overlaps and picks, and dynamic
/// bodies meet strokes wherever and whenever they reach them, also after long times away.
/// </summary>
public sealed class LongStrokeTests
{
    /// <summary>A flat stroke along y = 0 from x = 0, one point every 0.1.</summary>
    private static Vector2[] Flat(int points) => Enumerable.Range(0, points).Select(i => new Vector2(0.1f * i, 0f)).ToArray();

    [Theory]
    [InlineData(0, true)]
    [InlineData(15, true)]
    [InlineData(16, true)]
    [InlineData(17, true)]
    [InlineData(47, true)]
    [InlineData(98, true)]
    [InlineData(99, false)] // past the stroke's end
    public void Each_segment_of_a_long_stroke_is_touched_and_picked(int segment, bool onStroke)
    {
        foreach (bool grown in new[] { false, true })
        {
            using var s = new PhysicsScene();
            var stroke = grown ? s.Edge("Line", Flat(2)) : s.Edge("Line", Flat(100));
            if (grown)
            {
                // Drawn a point a frame, as a child draws.
                var edge = stroke.GetComponent<EdgeCollider2D>()!;
                var points = Flat(2).ToList();
                for (int i = 2; i < 100; i++)
                {
                    points.Add(new Vector2(0.1f * i, 0f));
                    edge.SetPoints(points);
                    s.Host.Frame();
                }
            }
            // Just above the middle of the segment, within the stroke's half thickness.
            var at = new Vector2(0.1f * segment + 0.05f + (onStroke ? 0f : 0.1f), 0.04f);
            Assert.Equal(onStroke ? "Line" : null, s.Physics.PickAt(at)?.Object.Name);
            Assert.Null(s.Physics.PickAt(at + new Vector2(0f, 0.03f)));
            var dot = s.Circle("Dot", at, 0.01f);
            var log = PhysicsScene.Listen(dot);
            s.Host.Frames(2);

            Assert.True(onStroke == (log.Reports.Count == 2), $"segment {segment}, grown {grown}: {log.Reports.Count} reports");
        }
    }

    [Fact]
    public void A_ball_dropped_from_high_up_lands_on_the_far_end_of_a_long_stroke()
    {
        using var s = new PhysicsScene();
        s.Edge("Line", Flat(200));
        var ball = s.Ball(new Vector2(18f, 40f), BodyKind.Dynamic);
        s.Host.RunFor(5f);
        Assert.Equal(0.55f, ball.Position.Y, 0.02f);
        Assert.Equal(18f, ball.Position.X, 0.05f);
    }

    [Fact]
    public void A_ball_that_was_away_for_a_long_time_lands_on_the_stroke_again()
    {
        using var s = new PhysicsScene();
        s.Edge("Line", Flat(100));
        s.Edge("Far floor", new[] { new Vector2(100f, 0f), new Vector2(110f, 0f) });
        var ball = s.Ball(new Vector2(5f, 1f), BodyKind.Dynamic);
        s.Host.RunFor(2f);
        Assert.Equal(0.55f, ball.Position.Y, 0.02f);

        ball.LocalPosition = new Vector3(105f, 1f, 0f);
        s.Host.RunFor(5f);
        Assert.Equal(0.55f, ball.Position.Y, 0.02f);

        ball.LocalPosition = new Vector3(3f, 1.5f, 0f);
        s.Host.RunFor(2f);
        Assert.Equal(0.55f, ball.Position.Y, 0.02f);
        Assert.Equal(3f, ball.Position.X, 0.05f);
    }

    [Fact]
    public void A_stroke_drawn_under_a_falling_ball_catches_it()
    {
        using var s = new PhysicsScene();
        var stroke = s.Edge("Line", Flat(2));
        var edge = stroke.GetComponent<EdgeCollider2D>()!;
        var ball = s.Ball(new Vector2(3f, 4f), BodyKind.Dynamic);
        var points = Flat(2).ToList();
        // Drawn at 6 units a second from x = 0 to 6: it passes under the ball well before the ball gets there.
        for (int i = 2; i <= 60; i++)
        {
            points.Add(new Vector2(0.1f * i, 0f));
            edge.SetPoints(points);
            s.Host.Frame();
        }
        s.Host.RunFor(2f);
        Assert.Equal(0.55f, ball.Position.Y, 0.02f);
        Assert.Equal(3f, ball.Position.X, 0.05f);
    }
}
