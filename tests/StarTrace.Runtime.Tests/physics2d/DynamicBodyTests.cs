/*
 * Runs dynamic bodies against edge chains and checks where they come to rest. Each test builds a
 * PhysicsScene, lets its host run for a stretch of time and compares positions with small
 * tolerances. The recurring height 0.55 is the ball's radius of 0.5 plus the chain's half
 * thickness of 0.05.
 */
using System.Numerics;
using StarTrace.Runtime.Physics2D;

namespace StarTrace.Runtime.Tests.Physics2D;

public sealed class DynamicBodyTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dynamic_ball_falls_onto_a_chain_and_rests_on_its_surface(bool settingsFirst)
    {
        using var s = new PhysicsScene();
        // The ball comes down on the middle of the short segment between x = -0.1 and 0.1, so the
        // nearby joints must not push it sideways.
        s.Edge("Line", new[] { new Vector2(-3f, 0f), new Vector2(-0.1f, 0f), new Vector2(0.1f, 0f), new Vector2(3f, 0f) }, radius: 0.05f);
        var ball = s.Ball(new Vector2(0f, 3f), BodyKind.Dynamic, settingsFirst);

        s.Host.Frame();
        Assert.True(ball.Position.Y < 3f, "the object follows the body after a step");
        s.Host.RunFor(3f);

        Assert.Equal(0.55f, ball.Position.Y, 0.02f);
        Assert.Equal(0f, ball.Position.X, 0.01f);
    }

    [Fact]
    public void A_ball_rolls_down_a_slanted_stroke_and_stays_on_it()
    {
        using var s = new PhysicsScene();
        var points = Enumerable.Range(0, 41).Select(i => new Vector2(-4f + 0.2f * i, 1f - 0.05f * i)).ToArray(); // slope -1/4
        s.Edge("Line", points, radius: 0.05f);
        var ball = s.Ball(new Vector2(-3f, 2f), BodyKind.Dynamic);

        s.Host.RunFor(2f);

        var p = ball.Position;
        Assert.True(p.X > -2f, $"rolled downhill to x={p.X}");
        // Height of the stroke's centre line under the ball: at x = -3 it is 1 - 1/4 = 0.75.
        float lineY = 1f - (p.X + 4f) / 4f;
        // The gap is measured straight up, so the cosine of the slope (about 0.97) turns it into
        // the distance at right angles to the stroke, which is what equals 0.55 on contact.
        float clearance = (p.Y - lineY) * MathF.Cos(MathF.Atan(0.25f));
        Assert.Equal(0.55f, clearance, 0.03f);
        Assert.True(ball.LocalRotation < -10f, $"turned clockwise as it rolled: {ball.LocalRotation}");
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void A_static_body_switched_to_dynamic_falls_with_its_gravity_scale(float gravityScale, bool falls)
    {
        using var s = new PhysicsScene();
        s.Edge("Line", new[] { new Vector2(-3f, 0f), new Vector2(3f, 0f) });
        var ball = s.Ball(new Vector2(0f, 3f), BodyKind.Static, gravityScale: gravityScale);
        s.Host.RunFor(1f);
        // Compared without a tolerance, as a static body must not move at all.
        Assert.Equal(3f, ball.Position.Y);

        ball.GetComponent<Body2D>()!.Kind = BodyKind.Dynamic;
        s.Host.RunFor(2f);
        // With a gravity scale of 0 the body is dynamic but nothing pulls it, so it hangs at 3.
        Assert.Equal(falls ? 0.55f : 3f, ball.Position.Y, 0.02f);
    }

    [Fact]
    public void A_resting_ball_falls_again_when_the_stroke_under_it_goes()
    {
        using var s = new PhysicsScene();
        var floor = s.Edge("Floor", new[] { new Vector2(-3f, -2f), new Vector2(3f, -2f) });
        var stroke = s.Edge("Line", new[] { new Vector2(-3f, 0f), new Vector2(3f, 0f) });
        var ball = s.Ball(new Vector2(0f, 1f), BodyKind.Dynamic);
        s.Host.RunFor(3f); // long enough for the resting body to fall asleep
        Assert.Equal(0.55f, ball.Position.Y, 0.02f);

        s.World.Destroy(stroke);
        s.Host.RunFor(2f);
        // The floor lies at y = -2, so the ball rests at -2 + 0.55 = -1.45. Reaching it shows that
        // losing the stroke woke the sleeping body.
        Assert.Equal(-1.45f, ball.Position.Y, 0.02f);
        Assert.NotNull(floor);
    }

    [Fact]
    public void A_resting_ball_that_game_code_lifts_falls_back_from_where_it_was_put()
    {
        using var s = new PhysicsScene();
        s.Edge("Line", new[] { new Vector2(-3f, 0f), new Vector2(3f, 0f) });
        var ball = s.Ball(new Vector2(0f, 1f), BodyKind.Dynamic);
        s.Host.RunFor(3f); // long enough for the resting body to fall asleep

        ball.LocalPosition = new Vector3(1f, 2f, 0f);
        s.Host.Frame();
        // A single frame must be enough to wake the body and start the fall from the new place.
        Assert.True(ball.Position.Y < 2f, $"still hanging at {ball.Position.Y}");
        s.Host.RunFor(2f);
        Assert.Equal(0.55f, ball.Position.Y, 0.02f);
        Assert.Equal(1f, ball.Position.X, 0.01f);
    }

    [Fact]
    public void A_dynamic_trigger_body_passes_through_strokes_and_reports_while_inside()
    {
        using var s = new PhysicsScene();
        var stroke = s.Edge("Line", new[] { new Vector2(-3f, 0f), new Vector2(3f, 0f) });
        var ball = s.Make("Ball", new Vector2(0f, 1f));
        ball.AddComponent(new Body2D { Kind = BodyKind.Dynamic });
        ball.AddComponent(new CircleCollider2D { Radius = 0.2f, IsTrigger = true });
        // Listens on the stroke, which has no body of its own, to show that the side being passed
        // through hears the reports.
        var log = PhysicsScene.Listen(stroke);
        s.Host.RunFor(1.5f);
        Assert.True(ball.Position.Y < -2f, $"fell through to {ball.Position.Y}");
        Assert.NotEmpty(log.Reports);
    }
}
