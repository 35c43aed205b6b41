using System.Numerics;
using StarTrace.Game.Tracing;
using StarTrace.Services.Attempts;

namespace StarTrace.Game.Tests.Tracing;

public sealed class StrokeJudgeTests
{
    /// <summary>A figure with dots 1 apart along each stroke (both ends included) and each stroke's first dot kept.</summary>
    private static FigureOutline Figure(params Vector2[][] strokes)
    {
        var figure = new FigureOutline();
        foreach (var s in strokes)
        {
            figure.Strokes.Add(s);
            figure.StrokeStarts.Add(figure.Dots.Count);
            for (int i = 0; i < s.Length; i++)
            {
                if (i == 0) { figure.Dots.Add(s[0]); continue; }
                int n = Math.Max(1, (int)MathF.Round(Vector2.Distance(s[i - 1], s[i])));
                for (int k = 1; k <= n; k++) figure.Dots.Add(Vector2.Lerp(s[i - 1], s[i], k / (float)n));
            }
        }
        return figure;
    }

    private static Vector2 P(float x, float y) => new(x, y);

    // A T: the bar left to right (dots 0, 1, 2), then the stem down from the bar's middle (dots 3, 4, 5).
    private static FigureOutline T() => Figure(new[] { P(-1, 2), P(1, 2) }, new[] { P(0, 2), P(0, 0) });

    /// <summary>Draws one pen stroke through the points; returns how it began and the judge's steps.</summary>
    private static (PenStart Start, List<PenStep> Steps) Draw(StrokeJudge judge, params Vector2[] points)
    {
        var start = judge.Begin(points[0]);
        var steps = points.Skip(1).Select(judge.MoveTo).ToList();
        judge.End();
        return (start, steps);
    }

    public static TheoryData<string, Vector2, PenStart, int> Beginnings() => new()
    {
        { "on the first dot", P(-1, 2), PenStart.Counts, 3 },
        { "within reach of it", P(-1.3f, 1.7f), PenStart.Counts, 3 },
        { "at the other end of the stroke", P(1, 2), PenStart.AtItsEnd, 0 },
        { "in the middle of the stroke, on the start of the next", P(0, 2), PenStart.Elsewhere, 0 },
        { "just out of reach", P(-1.5f, 2), PenStart.Elsewhere, 0 },
    };

    [Theory]
    [MemberData(nameof(Beginnings))]
    public void A_stroke_reaches_dots_only_when_it_begins_at_its_start(string where, Vector2 at, PenStart expected, int reached)
    {
        var judge = new StrokeJudge(T());
        // From where it begins, the pen goes right along the bar and past its end.
        var (start, _) = Draw(judge, at, P(-1, 2), P(0, 2), P(1, 2), P(1.6f, 2));
        Assert.True(expected == start, $"{where}: began {start}");
        Assert.True(reached == judge.Next, $"{where}: reached {judge.Next}");
    }

    [Fact]
    public void The_pen_reaches_the_dots_it_passes_in_order_even_in_one_long_move_and_only_its_own_strokes()
    {
        var judge = new StrokeJudge(T());
        // One move across the whole bar, then on down over the stem without lifting: the stem starts elsewhere.
        var (_, steps) = Draw(judge, P(-1, 2), P(1, 2), P(0, 2), P(0, 0));
        Assert.Equal(new[] { 2, 0, 0 }, steps.Select(s => s.Reached));
        Assert.Equal(3, judge.Next);

        // The stem is a new stroke from its own start.
        var (start, _) = Draw(judge, P(0, 2), P(0, 1), P(0, 0));
        Assert.Equal(PenStart.Counts, start);
        Assert.True(judge.Complete);
    }

    [Fact]
    public void A_pen_drawn_back_over_the_dots_does_not_reach_them_out_of_order()
    {
        var judge = new StrokeJudge(T());
        // Down at the start, round above the bar to its far end and back left: the far dot, passed before its turn,
        // is not reached, and the middle one, reached on the way back, leaves it behind the pen.
        Draw(judge, P(-1, 2), P(-1, 3.5f), P(1, 3.5f), P(1, 2), P(0.4f, 2));
        Assert.Equal(2, judge.Next);
    }

    [Fact]
    public void A_stroke_left_off_goes_on_where_it_was_left_and_a_stroke_joined_to_the_next_goes_on_into_it()
    {
        var judge = new StrokeJudge(T());
        Draw(judge, P(-1, 2), P(-0.2f, 2));
        Assert.Equal(2, judge.Next);
        Assert.Equal(PenStart.Counts, Draw(judge, P(0, 2), P(1, 2)).Start);
        Assert.Equal(3, judge.Next);

        // An L: the foot starts where the stem ends, so one movement writes both.
        var l = new StrokeJudge(Figure(new[] { P(0, 2), P(0, 0) }, new[] { P(0, 0), P(2, 0) }));
        Draw(l, P(0, 2), P(0, 0), P(2, 0));
        Assert.True(l.Complete);
    }

    [Fact]
    public void A_pen_that_strays_too_often_fades_and_the_dots_of_its_unfinished_stroke_go_out()
    {
        var judge = new StrokeJudge(T());
        // Along the bar to its middle, then off the figure and back, again and again.
        var path = new List<Vector2> { P(-1, 2), P(0, 2) };
        for (int i = 0; i < StrokeJudge.MostStrays + 1; i++) path.AddRange(new[] { P(0, 4.5f), P(0, 2.2f) });
        var (_, steps) = Draw(judge, path.ToArray());
        var last = steps.Last(s => s.Faded);
        Assert.Equal(2, last.WentOut);
        Assert.Equal(0, judge.Next);
        Assert.Equal(StrokeJudge.MostStrays, steps.Count(s => s.Strayed && !s.Faded));
        Assert.Single(steps, s => s.Faded);

        // Straying as often, but only after the bar is finished: the bar stays traced.
        path[1] = P(1, 2);
        Draw(judge, path.ToArray());
        Assert.Equal(3, judge.Next);
    }

    [Fact]
    public void Each_entry_into_a_fail_zone_is_one_stray_however_long_the_pen_stays()
    {
        var figure = T();
        figure.Zones.Add(new[] { P(0.4f, 0.4f), P(0.9f, 0.4f), P(0.9f, 1.4f), P(0.4f, 1.4f) });
        var judge = new StrokeJudge(figure);
        judge.Begin(P(0, 2));
        Assert.True(judge.MoveTo(P(0.6f, 1)).Strayed);
        Assert.Equal(1, judge.Strays);
        foreach (var p in new[] { P(0.7f, 0.9f), P(0.8f, 0.6f), P(0.5f, 0.8f) }) judge.MoveTo(p);
        Assert.Equal(1, judge.Strays);
        judge.MoveTo(P(0.1f, 1));
        judge.MoveTo(P(0.6f, 1));
        Assert.Equal(2, judge.Strays);
    }

    [Fact]
    public void A_tap_on_a_dot_stroke_reaches_it()
    {
        var figure = Figure(new[] { P(0, -1), P(0, 0) }, new[] { P(0, 1.2f) });
        figure.DotReach.AddRange(new[] { 0.48f, 0.48f, 0.7f });
        var judge = new StrokeJudge(figure);
        Draw(judge, P(0, -1), P(0, 0));
        Assert.Equal(PenStart.Counts, judge.Begin(P(0.4f, 1.5f)));
        judge.End();
        Assert.True(judge.Complete);
    }

    [Fact]
    public void A_record_made_before_stroke_starts_were_kept_finds_them_from_the_strokes()
    {
        // Then, no dot lay on ink drawn before it: the stem's first dot sat below the bar.
        var figure = T();
        figure.StrokeStarts.Clear();
        figure.Dots.RemoveAt(3);
        figure.Dots[3] = P(0, 1.2f);
        Assert.Equal(new[] { 0, 3 }, new StrokeJudge(figure).StrokeStarts);
    }

    // ---- the parents' corner: the same rule over a recorded attempt --------------------------

    // The 4: a slant down and across, then the stem down.
    private static readonly Vector2[] Slant = { new(-0.95f, 1.7f), new(-1.7f, -1.9f), new(1.75f, -1.9f) };
    private static readonly Vector2[] Stem = { new(0.85f, 1.7f), new(0.85f, -3.9f) };
    private static readonly FigureOutline Four = Figure(Slant, Stem);

    // The 1: a single stroke down. The 0: one closed stroke, anticlockwise from the top.
    private static readonly FigureOutline One = Figure(new[] { new Vector2(0, 1.7f), new Vector2(0, -3.9f) });
    private static readonly FigureOutline Zero = Figure(Circle(clockwise: false));

    private static Vector2[] Circle(bool clockwise) =>
        Enumerable.Range(0, 33).Select(i => i * MathF.Tau / 32f * (clockwise ? -1 : 1) + MathF.PI / 2)
            .Select(a => new Vector2(1.5f * MathF.Cos(a), -1f + 2.4f * MathF.Sin(a))).ToArray();

    /// <summary>Ink along a path, a point every 0.1, with a small wobble.</summary>
    private static List<StrokePoint> Ink(IReadOnlyList<Vector2> path)
    {
        var ink = new List<StrokePoint>();
        float t = 0;
        for (int i = 1; i < path.Count; i++)
        {
            int steps = Math.Max(1, (int)(Vector2.Distance(path[i - 1], path[i]) / 0.1f));
            for (int k = 0; k < steps; k++)
            {
                var p = Vector2.Lerp(path[i - 1], path[i], k / (float)steps) + new Vector2(0.1f * MathF.Sin(t * 7), 0);
                ink.Add(new StrokePoint(p.X, p.Y, t += 0.02f));
            }
        }
        ink.Add(new StrokePoint(path[^1].X, path[^1].Y, t + 0.02f));
        return ink;
    }

    private static Vector2[] Reversed(Vector2[] p) => p.Reverse().ToArray();

    private static readonly Vector2[] Scribble = { new(0, 1.7f), new(3, 1), new(0, 0), new(-3, -1), new(0, -2), new(3, -3), new(0, -3.5f), new(-3, -3.8f), new(0, -3.9f) };

    private const string Away = "one stroke began away from its green start and did not count";

    public static TheoryData<string, FigureOutline, Vector2[][], int[], int, string> Cases() => new()
    {
        { "right order", Four, new[] { Slant, Stem }, new[] { 0, 1 }, 2, "the 4: each stroke in the taught direction; strokes in the taught order: 2 of 2" },
        { "stem drawn upwards", Four, new[] { Slant, Reversed(Stem) }, new[] { 0, 1 }, 2, $"the 4: stroke 2 started at the bottom; strokes in the taught order: 2 of 2; {Away}" },
        { "strokes swapped", Four, new[] { Stem, Slant }, new[] { 1, 0 }, 0, $"the 4: each stroke in the taught direction; strokes in the taught order: 0 of 2; {Away}" },
        { "slant reversed, stem missing", Four, new[] { Reversed(Slant) }, new[] { 0 }, 1, $"the 4: stroke 1 started at the bottom; one stroke not drawn; strokes in the taught order: 1 of 2; {Away}" },
        { "one stroke, taught way", One, new[] { One.Strokes[0] }, new[] { 0 }, 1, "the 1: drawn in the taught direction" },
        { "one stroke, upwards", One, new[] { Reversed(One.Strokes[0]) }, new[] { 0 }, 1, $"the 1: started at the bottom; {Away}" },
        { "closed stroke, the other way round", Zero, new[] { Circle(clockwise: true) }, new[] { 0 }, 1, "the 0: went round the other way" },
        { "a tap and a scribble far away count for nothing", One, new[] { new[] { new Vector2(0, 0), new Vector2(0.05f, 0) }, new[] { new Vector2(6, 3), new Vector2(7, 4) } }, Array.Empty<int>(), 0, "the 1: no stroke drawn along the figure yet; " + Away },
        { "a scribble from the start fades", One, new[] { Scribble }, Array.Empty<int>(), 0, "the 1: no stroke drawn along the figure yet; one scribble faded" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Order_and_direction_are_judged_against_the_taught_strokes(string why, FigureOutline figure, Vector2[][] drawn, int[] order, int inOrder, string advice)
    {
        string name = figure == Four ? "4" : figure == One ? "1" : "0";
        var judged = StrokeJudge.Judge(figure, drawn.Select(d => (IReadOnlyList<StrokePoint>)Ink(d)).ToList(), name, ContentStrings.English());
        Assert.True(order.SequenceEqual(judged.DrawnOrder), why);
        Assert.Equal(inOrder, judged.StrokesInOrder);
        Assert.Equal(advice, judged.Advice);
    }
}
