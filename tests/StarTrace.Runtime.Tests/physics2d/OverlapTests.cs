/*
 * Checks in which simulation steps overlapping 2D colliders report to their objects, and when the
 * reports begin and end. A test lays out objects in a PhysicsScene, attaches logs with
 * PhysicsScene.Listen, steps the host and compares the logged frame numbers. Frames count from 1,
 * so after Frames(3) the next step is frame 4, and a log shows exactly when a contact was noticed.
 * The theories take named situations or delegates that build or alter an object; a name added to
 * Endings or Arrivals also needs an arm in the switch of its test, or nothing happens between the
 * two runs of frames.
 */
using System.Numerics;
using StarTrace.Runtime.Physics2D;

namespace StarTrace.Runtime.Tests.Physics2D;

public sealed class OverlapTests
{
    /// <summary>
    /// A level chain from x = -2 to 2 on the x axis, with a joint at the origin. The expected
    /// distances below are measured from this line, so moving it shifts the limits of the shape
    /// cases too.
    /// </summary>
    private static readonly Vector2[] Flat = { new(-2f, 0f), new(0f, 0f), new(2f, 0f) };

    public static TheoryData<string> Endings => new()
    {
        "trigger moved away", "stroke moved away", "stroke's parent moved away",
        "trigger deactivated", "stroke deactivated", "trigger destroyed", "stroke destroyed",
        "trigger collider disabled", "kinematic trigger moved away",
    };

    /// <summary>
    /// Runs five steps in contact, ends the contact in one named way, then runs three more.
    /// CountAfter(5) counts only frames later than 5, so it must be zero on both sides: the very
    /// first step after the change may no longer report, whichever of the two objects was changed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings))]
    public void A_trigger_and_a_still_stroke_report_every_step_on_both_sides_until_they_part(string ending)
    {
        using var s = new PhysicsScene();
        // The stroke hangs under a parent so that one ending can move it without touching its own
        // transform.
        var strokes = s.Make("Strokes", Vector2.Zero);
        var stroke = s.Edge("Line", Flat, parent: strokes);
        // The dot's centre is 0.3 above the chain and its radius is 0.3, so it meets the centre
        // line and overlaps the chain's thickness.
        var dot = s.Circle("Dot", new Vector2(0.5f, 0.3f), 0.3f);
        // Only the last ending gives the dot a body. It is then moved by setting its position,
        // just like the dot without one, and must part just as promptly.
        if (ending.StartsWith("kinematic")) dot.AddComponent(new Body2D { Kind = BodyKind.Kinematic });
        var dotLog = PhysicsScene.Listen(dot);
        var strokeLog = PhysicsScene.Listen(stroke);

        s.Host.Frames(5);
        Assert.Equal(new long[] { 1, 2, 3, 4, 5 }, dotLog.Frames);
        Assert.Equal(new long[] { 1, 2, 3, 4, 5 }, strokeLog.Frames);
        // The other collider is compared by identity, so both logs must name the partner and not
        // the listener's own collider.
        Assert.All(dotLog.Reports, r => Assert.Same(stroke.GetComponent<EdgeCollider2D>(), r.Other));
        Assert.All(strokeLog.Reports, r => Assert.Same(dot.GetComponent<CircleCollider2D>(), r.Other));

        // The moves leave wide gaps: shifting the parent by 5 puts the chain at x = 3 to 7, while
        // the dot ends at x = 0.8.
        switch (ending)
        {
            case "trigger moved away" or "kinematic trigger moved away": dot.Position = new Vector3(0.5f, 3f, 0f); break;
            case "stroke moved away": stroke.LocalPosition = new Vector3(0f, -2f, 0f); break;
            case "stroke's parent moved away": strokes.LocalPosition = new Vector3(5f, 0f, 0f); break;
            case "trigger deactivated": dot.SetActive(false); break;
            case "stroke deactivated": stroke.SetActive(false); break;
            case "trigger destroyed": s.World.Destroy(dot); break;
            case "stroke destroyed": s.World.Destroy(stroke); break;
            case "trigger collider disabled": dot.GetComponent<CircleCollider2D>()!.Enabled = false; break;
        }
        s.Host.Frames(3);

        Assert.Equal(0, dotLog.CountAfter(5));
        Assert.Equal(0, strokeLog.CountAfter(5));
    }

    /// <summary>
    /// Contact is broken for one step and then made again in another place. Frame 2 is missing from
    /// the log because the dot was inactive, and frame 3 is present because reactivation, rotation
    /// and move all count in the next step.
    /// </summary>
    [Fact]
    public void Parted_colliders_report_again_once_they_touch_again()
    {
        using var s = new PhysicsScene();
        var stroke = s.Edge("Line", Flat);
        var dot = s.Circle("Dot", new Vector2(0.5f, 0.3f), 0.3f);
        var log = PhysicsScene.Listen(dot);
        s.Host.Frame();
        dot.SetActive(false);
        s.Host.Frame();
        dot.SetActive(true);
        stroke.LocalRotation = 90f; // the flat chain now runs up the y axis, still through the dot
        // The turned chain covers x = 0 from y = -2 to 2, so the dot's centre is 0.2 from it, less
        // than its radius of 0.3.
        dot.Position = new Vector3(0.2f, 1f, 0f);
        s.Host.Frames(2);
        Assert.Equal(new long[] { 1, 3, 4 }, log.Frames);
    }

    public static TheoryData<string> Arrivals => new()
    {
        "stroke drawn over it", "stroke activated", "stroke collider enabled", "stroke moved onto it",
        "stroke's parent moved onto it", "stroke put under a parent that sits on it", "stroke grown onto it",
        "dynamic ball dropped onto it", "kinematic box moved onto it",
    };

    /// <summary>
    /// All the candidates are set up beforehand and kept off the dot in different ways, then one of
    /// them arrives. The expected log holds frame 4 alone, which means the arrival is seen in the
    /// first step after it and that no other candidate reports along with it. The dot itself is
    /// never touched, so the change on the other side has to be enough to have the pair tested
    /// again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Arrivals))]
    public void A_trigger_that_has_been_still_notices_a_collider_arriving_in_the_next_step(string arrival)
    {
        using var s = new PhysicsScene();
        var dot = s.Circle("Dot", Vector2.Zero, 0.3f);
        var log = PhysicsScene.Listen(dot);
        var across = new[] { new Vector2(-1f, 0f), new Vector2(1f, 0f) };
        // This stroke and the disabled one already lie across the dot; only their inactive or
        // disabled state keeps them silent.
        var inactive = s.Edge("Inactive", across);
        inactive.SetActive(false);
        var disabled = s.Edge("Disabled", across);
        disabled.GetComponent<EdgeCollider2D>()!.Enabled = false;
        var far = s.Edge("Far", across);
        far.LocalPosition = new Vector3(10f, 10f, 0f);
        // The holder carries its stroke by its own position, so setting it to zero brings the
        // stroke onto the dot. The seat stands at (-10, -10), the exact opposite of the far
        // stroke's local (10, 10), so putting that stroke under it yields the origin.
        var holder = s.Make("Holder", new Vector2(-10f, 10f));
        var seat = s.Make("Seat", new Vector2(-10f, -10f));
        s.Edge("Held", across, parent: holder);
        var growing = s.Edge("Growing", new[] { new Vector2(-3f, 0f), new Vector2(-2f, 0f) });
        // The box is one unit wide, so its left side is at x = 4.5. Moved to 0.6 it reaches back
        // to x = 0.1, inside the dot's radius of 0.3.
        var mover = s.Box("Mover", new Vector2(5f, 0f), Vector2.One, trigger: false);
        mover.AddComponent(new Body2D { Kind = BodyKind.Kinematic });
        s.Host.Frames(3);
        // Without this check, a candidate that touched from the start could pass for an arrival.
        Assert.Empty(log.Reports);

        switch (arrival)
        {
            case "stroke drawn over it": s.Edge("New", across); break;
            case "stroke activated": inactive.SetActive(true); break;
            case "stroke collider enabled": disabled.GetComponent<EdgeCollider2D>()!.Enabled = true; break;
            case "stroke moved onto it": far.LocalPosition = Vector3.Zero; break;
            case "stroke's parent moved onto it": holder.LocalPosition = Vector3.Zero; break;
            // It keeps its place relative to its parent, so the new parent carries it onto the dot.
            case "stroke put under a parent that sits on it": far.SetParent(seat); break;
            // The first two points stay the same and a third is added, so only the new last
            // segment comes within reach of the dot.
            case "stroke grown onto it": growing.GetComponent<EdgeCollider2D>()!.Points = new[] { new Vector2(-3f, 0f), new Vector2(-2f, 0f), new Vector2(0f, 0.1f) }; break;
            case "dynamic ball dropped onto it":
                // The centres are 0.4 apart and the radii add up to 0.5, so the ball overlaps the
                // dot as soon as it appears.
                var ball = s.Make("Ball", new Vector2(0f, 0.4f));
                ball.AddComponent(new Body2D { Kind = BodyKind.Dynamic });
                ball.AddComponent(new CircleCollider2D { Radius = 0.2f });
                break;
            case "kinematic box moved onto it": mover.Position = new Vector3(0.6f, 0f, 0f); break;
        }
        s.Host.Frame();
        Assert.Equal(new long[] { 4 }, log.Frames);
    }

    /// <summary>
    /// Changes the kind of a body that is already in the simulation. The block's top is at y = 0.05
    /// and the dot's lowest point at 0, so they overlap until the block has fallen a little.
    /// </summary>
    [Fact]
    public void A_still_collider_that_is_switched_to_dynamic_and_falls_clear_stops_reporting()
    {
        using var s = new PhysicsScene();
        var dot = s.Circle("Dot", new Vector2(0f, 0.3f), 0.3f);
        var log = PhysicsScene.Listen(dot);
        var block = s.Box("Block", new Vector2(0f, -0.2f), new Vector2(0.5f, 0.5f), trigger: false);
        var settings = block.AddComponent<Body2D>();
        s.Host.Frames(3);
        Assert.Equal(new long[] { 1, 2, 3 }, log.Frames);

        settings.Kind = BodyKind.Dynamic;
        s.Host.Frames(30);
        // Confirms that the block really fell; otherwise a silent log could have another cause.
        Assert.True(block.Position.Y < -1f, $"fell to {block.Position.Y}");
        // Frames 4 to 20 are left unchecked, since the block needs some steps to fall clear. From
        // frame 21 to 33 no report may come.
        Assert.Equal(0, log.CountAfter(20));
    }

    /// <summary>
    /// Adds one point per step and expects reports from the exact step in which the tip comes
    /// within reach, then without a gap. Afterwards the chain is replaced as a whole, to show that
    /// segments of the former chain no longer count.
    /// </summary>
    [Fact]
    public void A_stroke_that_grows_reports_from_the_step_in_which_it_reaches_the_trigger()
    {
        using var s = new PhysicsScene();
        // The template's own points lie far off; the stroke replaces them with its first two points.
        var stroke = s.Edge("Line", new[] { new Vector2(-50f, -50f), new Vector2(-49f, -50f) });
        var edge = stroke.GetComponent<EdgeCollider2D>()!;
        var dot = s.Circle("Dot", new Vector2(3f, 0f), 0.3f);
        var log = PhysicsScene.Listen(dot);

        // The same list is passed again after each addition, so SetPoints has to notice growth in
        // a list it has been given before.
        var points = new List<Vector2> { Vector2.Zero };
        long reached = -1;
        for (int k = 1; k <= 30; k++)
        {
            var p = new Vector2(0.15f * k, 0f);
            points.Add(p);
            edge.SetPoints(points);
            s.Host.Frame();
            // Touching begins once the tip is within the dot's radius plus the chain's half thickness.
            if (reached < 0 && p.X >= 3f - 0.3f - 0.05f) reached = s.World.Time.FrameCount;
        }
        s.Host.Frames(3);

        long last = s.World.Time.FrameCount;
        // With 30 growing steps and 3 idle ones, last is 33, so frames 18 to 33 are expected, 16
        // in a row. The tip runs on to x = 4.5, but the chain still passes through the dot.
        Assert.Equal(Enumerable.Range((int)reached, (int)(last - reached + 1)).Select(f => (long)f), log.Frames);

        // A longer list that does not start with the old points is a new chain: the old segments go.
        var elsewhere = Enumerable.Range(0, 40).Select(i => new Vector2(0.1f * i, 2f)).ToList();
        edge.SetPoints(elsewhere);
        s.Host.Frames(2);
        Assert.Equal(0, log.CountAfter(last));
        // The new last segment drops from (3.9, 2) to (3, 0.1), ending inside the dot. Two steps
        // have passed since last, so the single report must belong to frame last + 2 + 1.
        elsewhere.Add(new Vector2(3f, 0.1f));
        edge.SetPoints(elsewhere);
        s.Host.Frame();
        Assert.Equal(1, log.CountAfter(last + 2));
    }

    /// <summary>
    /// Each row gives a name, a builder for the shape, the chain's points, its half thickness and
    /// whether the two touch. The builders are delegates because a shape can only be made inside
    /// the scene its test creates.
    /// </summary>
    public static TheoryData<string, Func<PhysicsScene, SceneObject>, Vector2[], float, bool> ShapesAgainstEdges()
    {
        // A block with a slot open at the bottom: legs at both sides and a roof whose underside is
        // at y = 0.3. It is concave, so treating it as its convex outline would wrongly report a
        // post standing in the slot.
        var notch = new Vector2[]
        {
            new(-1f, -0.5f), new(-0.6f, -0.5f), new(-0.6f, 0.3f), new(0.6f, 0.3f),
            new(0.6f, -0.5f), new(1f, -0.5f), new(1f, 0.5f), new(-1f, 0.5f),
        };
        var downTriangle = new Vector2[] { new(-0.5f, 0.5f), new(0f, -0.5f), new(0.5f, 0.5f) };
        // The post ends at y = 0.1 and its half thickness carries it to 0.2, which is 0.1 short of
        // the roof. Lowering the block by 0.15 brings the roof to 0.15, and they touch.
        var post = new[] { new Vector2(0f, -1f), new Vector2(0f, 0.1f) };
        // Pairs of rows lie just either side of a limit. A circle of radius 0.5 against half
        // thickness 0.1 touches below 0.6, hence 0.59 and 0.61. Off the chain's end at (2, 0), the
        // centre (2.4, 0.4) is 0.566 away and (2.45, 0.45) is 0.636 away; a square end would still
        // touch the second. The box on its corner reaches 0.707 down, so its limit is 0.807.
        return new()
        {
            { "circle just over", s => s.Circle("S", new(0f, 0.59f), 0.5f), Flat, 0.1f, true },
            { "circle just clear", s => s.Circle("S", new(0f, 0.61f), 0.5f), Flat, 0.1f, false },
            { "circle past the end, in line", s => s.Circle("S", new(2.59f, 0f), 0.5f), Flat, 0.1f, true },
            { "circle past the end, clear", s => s.Circle("S", new(2.61f, 0f), 0.5f), Flat, 0.1f, false },
            { "circle off the end's corner, touching its rounding", s => s.Circle("S", new(2.4f, 0.4f), 0.5f), Flat, 0.1f, true },
            { "circle off the end's corner, clear of its rounding", s => s.Circle("S", new(2.45f, 0.45f), 0.5f), Flat, 0.1f, false },
            { "circle on a scaled object, just over", s => Scaled(s.Circle("S", new(0f, 0.59f), 0.25f), 2f), Flat, 0.1f, true },
            { "circle on a scaled object, just clear", s => Scaled(s.Circle("S", new(0f, 0.61f), 0.25f), 2f), Flat, 0.1f, false },
            { "circle near a thick chain, over", s => s.Circle("S", new(1f, 0.69f), 0.2f), Flat, 0.5f, true },
            { "circle near a thick chain, clear", s => s.Circle("S", new(1f, 0.71f), 0.2f), Flat, 0.5f, false },
            { "circle lying on the chain's line", s => s.Circle("S", new(-1f, 0f), 0.01f), Flat, 0f, true },
            { "box just over", s => s.Box("S", new(0f, 0.59f), Vector2.One), Flat, 0.1f, true },
            { "box just clear", s => s.Box("S", new(0f, 0.61f), Vector2.One), Flat, 0.1f, false },
            { "box on its corner, just over", s => s.Box("S", new(0f, 0.797f), Vector2.One, rotation: 45f), Flat, 0.1f, true },
            { "box on its corner, just clear", s => s.Box("S", new(0f, 0.817f), Vector2.One, rotation: 45f), Flat, 0.1f, false },
            { "box holding a whole chain", s => s.Box("S", Vector2.Zero, new(6f, 1f)), Flat, 0f, true },
            { "triangle point down, just over", s => s.Polygon("S", new(0f, 0.59f), downTriangle), Flat, 0.1f, true },
            { "triangle point down, just clear", s => s.Polygon("S", new(0f, 0.61f), downTriangle), Flat, 0.1f, false },
            { "post inside a notch, below its roof", s => s.Polygon("S", Vector2.Zero, notch), post, 0.1f, false },
            { "post inside a notch, reaching its roof", s => s.Polygon("S", new(0f, -0.15f), notch), post, 0.1f, true },
        };
    }

    /// <summary>
    /// Builds one row and runs two steps, so a touching pair has to give exactly two reports on
    /// each side.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShapesAgainstEdges))]
    public void A_trigger_shape_touches_a_chain_exactly_within_the_chains_half_thickness(
        string situation, Func<PhysicsScene, SceneObject> makeShape, Vector2[] chain, float chainRadius, bool touching)
    {
        using var s = new PhysicsScene();
        var stroke = s.Edge("Line", chain, chainRadius);
        var shape = makeShape(s);
        var shapeLog = PhysicsScene.Listen(shape);
        var strokeLog = PhysicsScene.Listen(stroke);
        s.Host.Frames(2);
        // Errors are checked before the counts so that a failure inside the scene shows its own
        // text instead of a puzzling number of reports.
        Assert.True(s.Errors.Count == 0, string.Join("\n", s.Errors));
        Assert.True(touching == (shapeLog.Reports.Count == 2), $"{situation}: {shapeLog.Reports.Count} reports to the shape");
        Assert.True(touching == (strokeLog.Reports.Count == 2), $"{situation}: {strokeLog.Reports.Count} reports to the stroke");
        Assert.True(s.Errors.Count == 0, string.Join("\n", s.Errors));
    }

    /// <summary>
    /// Scales x and y only and returns the object, so that it can wrap a builder inside a row. The
    /// collider keeps its own radius: 0.25 on an object scaled by 2 must act as 0.5.
    /// </summary>
    private static SceneObject Scaled(SceneObject o, float scale)
    {
        o.LocalScale = new Vector3(scale, scale, 1f);
        return o;
    }

    /// <summary>
    /// The circles overlap by 0.4 in all four rows, so the trigger flags alone decide. With two
    /// triggers the pair still counts once: each side expects one report per step, not two.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    public void Only_pairs_with_a_trigger_report_and_each_side_hears_once_per_step(bool firstIsTrigger, bool secondIsTrigger, bool reported)
    {
        using var s = new PhysicsScene();
        var a = s.Circle("A", Vector2.Zero, 0.5f, firstIsTrigger);
        var b = s.Circle("B", new Vector2(0.6f, 0f), 0.5f, secondIsTrigger);
        var aLog = PhysicsScene.Listen(a);
        var bLog = PhysicsScene.Listen(b);
        s.Host.Frames(3);
        var expected = reported ? new long[] { 1, 2, 3 } : Array.Empty<long>();
        Assert.Equal(expected, aLog.Frames);
        Assert.Equal(expected, bLog.Frames);
    }

    /// <summary>
    /// The solid circle and the stroke overlap without a trigger between them, so the stroke's two
    /// reports come from the dot alone. Clearing the dot's flag while it stays in place must end
    /// those as well.
    /// </summary>
    [Fact]
    public void A_solid_shape_on_a_stroke_reports_nothing_and_stops_reporting_when_its_trigger_is_cleared()
    {
        using var s = new PhysicsScene();
        var stroke = s.Edge("Line", Flat);
        var solid = s.Circle("Solid", new Vector2(-1f, 0.2f), 0.3f, trigger: false);
        var dot = s.Circle("Dot", new Vector2(1f, 0.2f), 0.3f);
        var strokeLog = PhysicsScene.Listen(stroke);
        var solidLog = PhysicsScene.Listen(solid);
        s.Host.Frames(2);
        Assert.Empty(solidLog.Reports);
        Assert.Equal(2, strokeLog.Reports.Count);

        dot.GetComponent<CircleCollider2D>()!.IsTrigger = false;
        s.Host.Frames(2);
        Assert.Equal(2, strokeLog.Reports.Count);
    }

    /// <summary>
    /// Changes that bring the dot onto the stroke without moving its object. It begins at y = 0.6
    /// with radius 0.3, leaving its lowest point at 0.3. Radius 0.8 or scale 3 (radius 0.9) reaches
    /// past the line, and the offset lowers the centre to 0.1.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>> Reshapes => new()
    {
        { "circle radius grown", o => o.GetComponent<CircleCollider2D>()!.Radius = 0.8f },
        { "circle offset towards the stroke", o => o.GetComponent<CircleCollider2D>()!.Offset = new Vector2(0f, -0.5f) },
        { "object scaled up", o => o.LocalScale = new Vector3(3f, 3f, 1f) },
        { "parent scaled up", o => o.Parent!.LocalScale = new Vector3(3f, 3f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Reshapes))]
    public void A_collider_whose_shape_or_scale_changes_is_rebuilt(string change, Action<SceneObject> reshape)
    {
        using var s = new PhysicsScene();
        s.Edge("Line", Flat);
        var holder = s.Make("Holder", new Vector2(0f, 0.6f));
        // The dot sits at its parent's origin, so scaling the parent enlarges the circle without
        // shifting it.
        var dot = s.Make("Dot", Vector2.Zero, parent: holder);
        dot.AddComponent(new CircleCollider2D { Radius = 0.3f, IsTrigger = true });
        var log = PhysicsScene.Listen(dot);
        s.Host.Frame();
        Assert.Empty(log.Reports);
        reshape(dot);
        s.Host.Frame();
        Assert.True(log.Reports.Count == 1, change);
    }

    public static TheoryData<string> CallbackActions => new() { "stroke destroyed", "stroke deactivated", "trigger destroys itself" };

    /// <summary>
    /// Changes the scene from inside a report, while other reports of the same step are still to be
    /// delivered. The first dot hears before the second and before the stroke, so its callback
    /// decides what they get to hear.
    /// </summary>
    [Theory]
    [MemberData(nameof(CallbackActions))]
    public void An_overlap_callback_may_destroy_or_deactivate_what_it_touches(string action)
    {
        using var s = new PhysicsScene();
        var stroke = s.Edge("Line", Flat);
        var first = s.Circle("First", new Vector2(-1f, 0f), 0.3f);
        var second = s.Circle("Second", new Vector2(1f, 0f), 0.3f);
        var firstLog = PhysicsScene.Listen(first);
        var secondLog = PhysicsScene.Listen(second);
        var strokeLog = PhysicsScene.Listen(stroke);
        firstLog.OnReport = (self, other) =>
        {
            if (action == "stroke destroyed") s.World.Destroy(other.Object);
            else if (action == "stroke deactivated") other.Object.SetActive(false);
            else s.World.Destroy(self.Object);
        };

        s.Host.Frames(3);

        Assert.Empty(s.Errors);
        Assert.Equal(new long[] { 1 }, firstLog.Frames);
        if (action == "trigger destroys itself")
        {
            // The stroke does not hear of a collider that left before its turn, but the other pair goes on.
            Assert.Equal(new long[] { 1, 2, 3 }, secondLog.Frames);
            Assert.Equal(new long[] { 1, 2, 3 }, strokeLog.Frames);
            Assert.All(strokeLog.Reports, r => Assert.Same(second.GetComponent<CircleCollider2D>(), r.Other));
        }
        else
        {
            // The stroke left during the first report of frame 1, so the reports still due in that
            // step are dropped too, not only those of later steps.
            Assert.Empty(secondLog.Reports);
            Assert.Empty(strokeLog.Reports);
        }
    }
}
