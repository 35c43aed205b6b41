/*
 * Checks how LineCreator turns presses, moves and releases into strokes, and how Line passes its
 * points on to its renderer and collider. Most tests build a DrawingFixture, play a pointer script
 * of one frame per step and then look at the strokes left in the world and at activeLine. The
 * area's bounds matter throughout: x = ±4 and y = ±3 already count as outside, and a release out
 * there is noticed only when the pointer is back inside. The remaining tests cover the minimum
 * point distance, the hand of colour mode, stroke look, registration of a single drawing input and
 * a missing template.
 */
using System.Numerics;
using StarTrace.Game.Activities;
using StarTrace.Runtime;

namespace StarTrace.Game.Tests.Activities;

public sealed class LineCreatorTests
{
    /// <summary>Pointer scripts (see <see cref="DrawingFixture.Play"/>) and the strokes they must leave, oldest first, "|" between strokes.</summary>
    public static TheoryData<string, string, string, bool> Scripts => new()
    {
        { "press, move and release draw one stroke; the release frame's position is not added",
          "0,0 down; 1,0; 2,0; 2,1 up", "0,0 1,0 2,0", false },
        { "press and release in one frame leave an empty stroke and nothing active",
          "1,1 down up; 2,2", "none", false },
        { "a finger that slides out of the area and back in with the button held goes on drawing the same stroke",
          "0,0 down; 1,0; 5,0; 6,1; 2,2", "0,0 1,0 2,2", true },
        { "a release outside the area is not seen there: back inside with the button up, the stroke ends without a new segment",
          "0,0 down; 1,0; 5,0 up; 6,1; 2,2; 3,0; 3,2", "0,0 1,0", false },
        { "a press in the first frame back inside starts a new stroke instead",
          "0,0 down; 1,0; 5,0 up; -1,-1 down", "0,0 1,0|-1,-1", true },
        { "a press outside is ignored and moving in with the button held starts nothing",
          "5,0 down; 3,0; 2,0; 1,0 up", "", false },
        { "a press while drawing starts a new stroke and leaves the old one as drawn",
          "0,0 down; 1,0; 2,0 down; 3,0", "0,0 1,0|2,0 3,0", true },
        { "holding still adds nothing",
          "1,1 down; 1,1; 1,1; 1,1 up", "1,1", false },
        { "every edge of the area is outside, for presses and for extension",
          "4,0 down; -4,0 down; 0,3 down; 0,-3 down; 0,0 down; 4,1; -4,1; 1,3; 1,-3; 1,1", "0,0 1,1", true },
        { "a stroke whose release went unseen ends once the button is found up, also right after its press frame",
          "0,0 down; 5,0 up; 1,0; 2,0", "0,0", false },
    };

    /// <summary>
    /// The strokes are formatted and joined with "|", so a script that leaves no stroke gives an
    /// empty string, whereas one stroke without a point list gives "none". The why text names the
    /// case in the row and serves as the message of the tag check.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scripts))]
    public void Pointer_scripts_leave_the_expected_strokes(string why, string script, string expected, bool stillDrawing)
    {
        using var f = new DrawingFixture();
        f.Play(script);

        var strokes = f.Strokes();
        Assert.True(strokes.All(s => s.Tag == "Line"), why);
        Assert.Equal(expected, string.Join("|", strokes.Select(s => DrawingFixture.Format(s.points))));
        Assert.Equal(stillDrawing, f.Creator.activeLine != null);
        // While drawing goes on, the active line must be the newest stroke, not one that a later
        // press has replaced.
        if (stillDrawing) Assert.Same(strokes[^1], f.Creator.activeLine);
    }

    [Fact]
    public void Renderer_and_collider_follow_the_stored_points_and_a_single_point_leaves_the_template_collider()
    {
        using var f = new DrawingFixture();
        f.Play("0,0 down");
        var line = Assert.Single(f.Strokes());
        var edge = line.edgeCol!;
        // After one point the renderer already has it, but the collider still has the template's
        // two points.
        Assert.Equal(new[] { new Vector3(0, 0, 0) }, line.lineRenderer!.Positions);
        Assert.Equal(DrawingFixture.TemplateEdge, edge.Points);

        // The button is still held from the first script, so these steps extend the same stroke.
        // The step to 1.05,0.5 lies only 0.05 from the point before it and is dropped, which
        // leaves three points.
        f.Play("1,0.5; 1.05,0.5; 2,-1");
        var expected = new[] { new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(2, -1) };
        Assert.Equal(expected, line.points);
        Assert.Equal(expected.Select(p => new Vector3(p, 0)), line.lineRenderer.Positions);
        Assert.Equal(expected, edge.Points);

        // The collider holds a copy: the stroke's list changing by other means does not reach it.
        line.points!.Add(new Vector2(5, 5));
        Assert.Equal(expected, edge.Points);
    }

    /// <summary>
    /// The last row moves 0.08 and 0.07: neither axis passes 0.1, but the distance is about 0.106,
    /// so the point is kept. This tells a true distance check from one made per axis.
    /// </summary>
    public static TheoryData<float, float, bool> StepsFromOrigin => new()
    {
        { 0.1f, 0f, false },
        { 0f, -0.1f, false },
        { 0.0999f, 0f, false },
        { 0.1001f, 0f, true },
        { 0.08f, 0.07f, true },
    };

    [Theory]
    [MemberData(nameof(StepsFromOrigin))]
    public void A_point_is_kept_only_when_strictly_more_than_a_tenth_from_the_last(float dx, float dy, bool kept)
    {
        // UpdateLine is called directly on an instantiated template, so the offsets reach the
        // distance check without passing through pointer and camera conversion, which could blur
        // steps as close to the limit as 0.0999 and 0.1001.
        using var f = new DrawingFixture();
        var line = f.World.Instantiate(DrawingFixture.StrokeTemplate()).GetComponent<Line>()!;
        line.UpdateLine(Vector2.Zero);
        line.UpdateLine(new Vector2(dx, dy));
        Assert.Equal(kept ? 2 : 1, line.points!.Count);
        Assert.Equal(line.points.Count, line.lineRenderer!.PositionCount);
        Assert.Equal(kept ? 2 : DrawingFixture.TemplateEdge.Length, line.edgeCol!.Points.Length);
    }

    [Fact]
    public void Colour_mode_shows_the_hand_while_a_stroke_is_active_until_the_pointer_is_back_inside_with_the_button_up()
    {
        using var f = new DrawingFixture(colourMode: true);
        Assert.False(f.Hand.ActiveSelf);
        f.Play("0,0 down; 1,2");
        Assert.True(f.Hand.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 0), f.Hand.Position);
        // Both steps lie outside the area, so the release at 9,9 goes unnoticed there and the hand
        // stays visible at the last point drawn, 1,2.
        f.Play("9,9 up; 6,0");
        Assert.True(f.Hand.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 0), f.Hand.Position);
        // The first frame back inside finds the button up: the stroke ends and the hand is hidden
        // without being moved to 2,0.
        f.Play("2,0");
        Assert.False(f.Hand.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 0), f.Hand.Position);
    }

    [Fact]
    public void The_look_set_on_the_drawing_input_overrides_the_template_only_where_given()
    {
        using var f = new DrawingFixture();
        // The fixture's template sets nothing on its LineRenderer, so a fresh one supplies the
        // width and colour that a stroke has when nothing overrides them.
        var templateLook = new Runtime.Visuals.LineRenderer();
        f.Creator.StrokeWidth = 0.6f;
        f.Play("0,0 down up");
        // A width of 0 means "not given", so the second stroke must fall back to the template's
        // width while taking the new colour. Both strokes are compared only at the end, which also
        // shows that the first keeps its 0.6.
        f.Creator.StrokeWidth = 0f;
        f.Creator.StrokeColor = new Rgba(10, 20, 30);
        f.Play("1,0 down up");
        var strokes = f.Strokes();
        Assert.Equal((0.6f, templateLook.Color), (strokes[0].lineRenderer!.Width, strokes[0].lineRenderer!.Color));
        Assert.Equal((templateLook.Width, new Rgba(10, 20, 30)), (strokes[1].lineRenderer!.Width, strokes[1].lineRenderer!.Color));
    }

    [Fact]
    public void Only_the_first_drawing_input_registers_and_a_destroyed_one_counts_as_absent()
    {
        using var f = new DrawingFixture();
        Assert.Same(f.Creator, LineCreator.Inestance(f.World));
        var secondObject = f.World.CreateObject("Second");
        // The second input has a larger area that also covers 0,0, so if it were still working,
        // the press played below would leave two strokes instead of one.
        var second = (LineCreator)secondObject.AddComponent(new LineCreator { linePrefab = DrawingFixture.StrokeTemplate(), XPlus = 9, XNegative = -9, YPlus = 9, YNegative = -9 });
        f.Host.Frame();
        // The surplus component is removed, but the object carrying it must live on.
        Assert.False(second.IsAlive);
        Assert.True(secondObject.IsAlive);
        Assert.Same(f.Creator, LineCreator.Inestance(f.World));
        f.Play("0,0 down up");
        Assert.Single(f.Strokes());

        f.World.Destroy(f.Creator.Object);
        // No frame runs between Destroy and this check, so the lookup has to treat the destroyed
        // input as absent at once.
        Assert.Null(LineCreator.Inestance(f.World));
        var next = (LineCreator)f.World.CreateObject("Next").AddComponent(new LineCreator { linePrefab = DrawingFixture.StrokeTemplate(), XPlus = 9, XNegative = -9, YPlus = 9, YNegative = -9 });
        // The new input gets a frame to start up before it is expected to be the registered one.
        f.Host.Frame();
        Assert.Same(next, LineCreator.Inestance(f.World));
    }

    [Fact]
    public void A_missing_stroke_template_is_named_once_in_the_log_and_draws_nothing()
    {
        using var f = new DrawingFixture();
        f.Creator.linePrefab = null;
        // The script presses twice, so the single error expected below proves that the message is
        // not repeated for each press.
        f.Play("0,0 down; 1,0; 2,0 up; 0,0 down");
        Assert.Empty(f.Strokes());
        Assert.Null(f.Creator.activeLine);
        var error = Assert.Single(f.LogLines.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("linePrefab", error.Line);
    }
}
