/*
 * Plays pointer scripts over a small set of dots and checks when a dot counts as traced, in which
 * order, and what happens around it. The tests build a TracingFixture, add dots with a place in
 * the order, let a few frames pass so the new components start, then play strokes or presses and
 * let more frames pass before asserting. Progress is read from the level's Counter, which a dot's
 * place is matched against, and from the picture and JustOnce state that TracingFixture.Traced
 * combines. One test hands overlaps to the world directly, so that no pointer takes part.
 */
using StarTrace.Game.Activities;
using StarTrace.Game.Content;
using StarTrace.Runtime;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Game.Tests.Activities;

public sealed class PointColiderTests
{
    [Fact]
    public void An_old_stroke_over_later_points_traces_them_as_soon_as_their_turn_comes()
    {
        using var f = new TracingFixture(totalPoint: 3);
        var first = f.AddPoint("P0", -2, 0, 0);
        var second = f.AddPoint("P1", 0, 0, 1);
        var third = f.AddPoint("P2", 2, 0, 2);
        f.Settle();

        // This stroke runs over the dots at x 0 and 2 but starts to the right of the one at -2,
        // whose touch circle ends at -1.7. With the counter at 0, places 1 and 2 are not due yet,
        // so nothing is traced.
        f.Play("-1,0 down; 3,0; 3,0 up");
        f.Settle(10);
        Assert.Equal(0, f.Level.Counter);
        Assert.DoesNotContain(new[] { first, second, third }, TracingFixture.Traced);
        Assert.Equal(0, f.Sound!.PlayCount);

        // Crossing only the first dot moves the counter to 1. The earlier stroke still lies over
        // the other two, so each follows once the counter reaches its place, with no new stroke
        // over them.
        f.Play("-2,1 down; -2,-1; -2,-1 up");
        f.Settle(10);
        Assert.All(new[] { first, second, third }, p => Assert.True(TracingFixture.Traced(p), p.Name));
        // Three of each means one count and one sound per dot: a stroke that keeps overlapping a
        // dot must not count it again.
        Assert.Equal((3, 3, 3), (f.Level.Counter, f.Level.PointCounter, f.Sound.PlayCount));
        Assert.True(f.LevelEnd.ActiveSelf);
    }

    [Fact]
    public void A_mouse_released_outside_the_area_and_moved_over_the_figure_with_no_button_traces_nothing_more()
    {
        using var f = new TracingFixture(totalPoint: 3);
        f.AddPoint("P0", -2, 0, 0);
        f.AddPoint("P1", 0, 0, 1);
        f.AddPoint("P2", 2, 0, 2);
        f.Settle();

        // Pressed on the first dot, dragged off the area and released there, then moved over the others.
        f.Play("-2,0 down; -2,2.5; -2,5; -2,5 up; -2,1; 0,0; 2,0; 2,-1");
        f.Settle(10);

        Assert.Equal(1, f.Level.Counter);
        Assert.False(f.LevelEnd.ActiveSelf);
        // No stroke may still be open, or the later moves without a button would go on extending
        // it over the other two dots.
        Assert.Null(f.Drawing.Creator.activeLine);
    }

    [Fact]
    public void Of_two_points_with_the_same_place_only_the_first_reached_is_ever_traced()
    {
        using var f = new TracingFixture(totalPoint: 3);
        var early = f.AddPoint("A", -2, 0, 0);
        var twin = f.AddPoint("B", 2, 0, 0);
        var next = f.AddPoint("C", 0, 2, 1);
        f.Settle();

        // Both A and B have place 0. This stroke reaches B first, which lifts the counter to 1 and
        // leaves A's place behind.
        f.Play("2,1 down; 2,-1; 2,-1 up");
        f.Settle(5);
        // The stroke crosses A and then ends on C, whose place is 1. C being traced shows that the
        // skipped twin does not block the order, and the final count is 2 although three dots
        // exist.
        f.Play("-2,1 down; -2,-1; 0,2; 0,2 up");
        f.Settle(10);

        Assert.True(TracingFixture.Traced(twin));
        Assert.True(TracingFixture.Traced(next));
        Assert.False(TracingFixture.Traced(early));
        Assert.True(early.JustOnce);
        Assert.Equal(2, f.Level.Counter);
    }

    /// <summary>What a per-frame call sees in the frame the last point is traced, after the overlaps and before the end of the frame.</summary>
    private sealed class MidFrameProbe : Component
    {
        public PointColider Point = null!;
        public SceneObject LevelEnd = null!;
        public SceneObject Hide = null!;
        public readonly List<string> Seen = new();

        protected override void OnFrame()
        {
            // Only the first frame in which the level end is active is recorded. Later frames
            // would show the state after the end-of-frame step, which the test checks separately.
            if (LevelEnd.ActiveSelf && Seen.Count == 0)
                Seen.Add($"hidden {!Hide.ActiveSelf}, picture {Point.GetComponent<SpriteRenderer>()!.Enabled}, effects {Point.Object.Children.Count}, JustOnce {Point.JustOnce}");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_last_point_completes_the_level_in_its_frame_and_its_end_of_frame_step_still_runs(bool isHaveCut)
    {
        using var f = new TracingFixture(totalPoint: 1);
        var hide = f.World.CreateObject("Hide");
        var show = f.World.CreateObject("Show");
        show.SetActive(false);
        var point = f.AddPoint("P0", 0, 0, 0);
        // The null entries sit first in one list and last in the other, so an empty slot must be
        // skipped without stopping the objects beside it from being handled.
        point.ObjctToHideOnDrow = new SceneObject?[] { null, hide };
        point.ObjectsToShowOnDrow = new SceneObject?[] { show, null };
        point.IsHaveCut = isHaveCut;
        var probe = (MidFrameProbe)f.World.CreateObject("Probe").AddComponent(new MidFrameProbe { Point = point, LevelEnd = f.LevelEnd, Hide = hide });
        f.Settle();

        f.Play("-1,0 down; 1,0; 1,0 up");
        f.Settle(5);

        // Within the frame the objects to hide are gone already; the picture and the effect wait for its end.
        Assert.Equal(new[] { "hidden True, picture True, effects 0, JustOnce True" }, probe.Seen);
        Assert.False(hide.ActiveSelf);
        Assert.True(TracingFixture.Traced(point));
        var effect = Assert.Single(point.Object.Children);
        Assert.Equal(ContentNames.HitEffectTemplate + ContentNames.CopySuffix, effect.Name);
        // Only the picture goes away: the dot's object and its collider stay on, and the effect
        // copy hangs under that object as its child.
        Assert.True(point.Object.ActiveSelf);
        Assert.True(point.GetComponent<Runtime.Physics2D.CircleCollider2D>()!.Enabled);
        // The objects to show appear only when IsHaveCut is set, whereas the hiding checked above
        // happens in both cases.
        Assert.Equal(isHaveCut, show.ActiveSelf);
        Assert.NotNull(f.World.FindByName(ContentNames.FireworkTemplate + ContentNames.CopySuffix));
    }

    [Fact]
    public void Only_objects_tagged_as_strokes_trace_a_point()
    {
        // Two steps are asked for but one dot exists, so tracing it leaves the level unfinished
        // and the counter alone tells the result.
        using var f = new TracingFixture(totalPoint: 2);
        var point = f.AddPoint("P", 0, 0, 0);
        var other = f.World.CreateObject("NotAStroke").AddComponent<Runtime.Physics2D.BoxCollider2D>();
        var tagged = f.World.CreateObject("TaggedBox");
        tagged.Tag = ContentNames.LineTag;
        var stroke = tagged.AddComponent<Runtime.Physics2D.BoxCollider2D>();
        f.Settle();

        f.World.DeliverOverlap(point.Object, other);
        f.Settle();
        Assert.Equal(0, f.Level.Counter);
        f.World.DeliverOverlap(point.Object, stroke);
        f.Settle();
        Assert.Equal(1, f.Level.Counter);
    }

    /// <summary>
    /// Columns are the reason shown on failure, whether the dot accepts presses, its place, and
    /// whether it should be traced. The counter starts at 0, so place 1 is out of turn.
    /// </summary>
    public static TheoryData<string, bool, int, bool> Presses => new()
    {
        { "in turn, press allowed", true, 0, true },
        { "in turn, press not allowed", false, 0, false },
        { "out of turn, press allowed", true, 1, false },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_traces_a_point_only_in_its_turn_and_where_the_level_allows_it(string why, bool byClick, int place, bool traced)
    {
        using var f = new TracingFixture(totalPoint: 2);
        var point = f.AddPoint("P", 1, 1, place, byClick);
        f.Settle();

        f.Play("1,1 down; 1,1 up");
        f.Settle(3);

        Assert.True(traced == TracingFixture.Traced(point), why);
        Assert.Equal(traced ? 1 : 0, f.Level.Counter);
    }

    [Fact]
    public void Without_a_trace_sound_the_point_is_still_traced_and_the_missing_sound_is_logged()
    {
        using var f = new TracingFixture(totalPoint: 1, withSound: false);
        var point = f.AddPoint("P0", 0, 0, 0);
        f.Settle();

        f.Play("-1,0 down; 1,0; 1,0 up");
        f.Settle(3);

        Assert.True(TracingFixture.Traced(point));
        // The missing sound must leave an error naming "TK" in the log, yet it must not stop the
        // trace that the line above checks.
        Assert.Contains(f.Drawing.LogLines.Entries, e => e.Level == LogLevel.Error && e.Line.Contains("\"TK\""));
    }
}
