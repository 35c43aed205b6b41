using System.Numerics;
using StarTrace.Runtime.Texts;
using StarTrace.Services.Attempts;

namespace StarTrace.Game.Tracing;

/// <summary>How one taught stroke was drawn.</summary>
public enum StrokeVerdict
{
    NotDrawn,
    TaughtDirection,
    Reversed,
}

/// <summary>How one drawn stroke fared under the level's rule: how it began, the dots it reached and kept, whether it faded, its length.</summary>
public readonly record struct PenStroke(PenStart Start, int Reached, bool Faded, float Length);

/// <summary>
/// What the judge found of an attempt: per taught stroke, the order it was drawn in and its direction; per drawn
/// stroke, how the level's rule took it; and a line for the parent.
/// </summary>
public sealed record StrokeJudgement(
    IReadOnlyList<int> DrawnOrder,
    IReadOnlyList<StrokeVerdict> Verdicts,
    int StrokesInOrder,
    IReadOnlyList<PenStroke> Pens,
    string Advice);

public sealed partial class StrokeJudge
{
    /// <summary>Ink shorter than this is a tap, not a stroke.</summary>
    public const float MinInkLength = 0.4f;

    /// <summary>Ink whose mean distance from every taught stroke is more than this is a scribble, matched to none.</summary>
    public const float MaxMeanDistance = 1.2f;

    /// <summary>A taught stroke whose ends are this close is closed: its direction is the way round.</summary>
    public const float ClosedGap = 0.6f;

    /// <summary>
    /// Judges a recorded attempt. The drawn strokes go through the level's own rule, as the pen drew them, which
    /// tells which began away from their start and which faded. Then each drawn stroke is matched to the taught
    /// stroke it runs closest to: the order of first matches is the order the strokes were drawn in, and a
    /// stroke's direction is read from where along the taught stroke its ink starts and ends (or, for a closed
    /// stroke such as the 0, from which way round it goes).
    /// </summary>
    /// <param name="strings">The interface texts the advice is written in.</param>
    public static StrokeJudgement Judge(FigureOutline figure, IReadOnlyList<IReadOnlyList<StrokePoint>> drawn, string figureName, Strings strings)
    {
        var pens = Replay(figure, drawn);

        int n = figure.Strokes.Count;
        var verdicts = Enumerable.Repeat(StrokeVerdict.NotDrawn, n).ToArray();
        var order = new List<int>();
        foreach (var ink in drawn)
        {
            var points = ink.Select(p => p.At).ToArray();
            if (points.Length == 0 || Length(points) < MinInkLength) continue;
            int match = ClosestStroke(figure, points);
            if (match < 0 || verdicts[match] != StrokeVerdict.NotDrawn) continue;
            order.Add(match);
            verdicts[match] = IsReversed(figure.Strokes[match], points) ? StrokeVerdict.Reversed : StrokeVerdict.TaughtDirection;
        }
        int inOrder = order.Where((taught, k) => taught == k).Count();
        return new StrokeJudgement(order, verdicts, inOrder, pens, Advise(figure, verdicts, inOrder, pens, figureName, strings));
    }

    /// <summary>
    /// The drawn strokes through the level's rule, one pen stroke each, sample by sample: how each fared, one entry a
    /// drawn stroke (none for a figure without dots).
    /// </summary>
    public static List<PenStroke> Replay(FigureOutline figure, IReadOnlyList<IReadOnlyList<StrokePoint>> drawn)
    {
        var pens = new List<PenStroke>();
        if (figure.Dots.Count == 0) return pens;
        var judge = new StrokeJudge(figure);
        foreach (var ink in drawn)
        {
            if (ink.Count == 0)
            {
                pens.Add(new PenStroke(PenStart.Elsewhere, 0, false, 0f));
                continue;
            }
            int before = judge.Next;
            var start = judge.Begin(ink[0].At);
            bool faded = false;
            for (int i = 1; i < ink.Count && !faded; i++) faded = judge.MoveTo(ink[i].At).Faded;
            judge.End();
            pens.Add(new PenStroke(start, judge.Next - before, faded, Length(ink.Select(p => p.At).ToArray())));
        }
        return pens;
    }

    private static string Advise(FigureOutline figure, StrokeVerdict[] verdicts, int inOrder, List<PenStroke> pens, string name, Strings strings)
    {
        int n = verdicts.Length;
        var head = strings.Format("judge.head", name);
        if (n == 0) return head + strings.Get("judge.nothing");

        var parts = new List<string>();
        if (verdicts.All(v => v == StrokeVerdict.NotDrawn)) parts.Add(strings.Get("judge.noStroke"));
        else
        {
            for (int i = 0; i < n; i++)
            {
                if (verdicts[i] != StrokeVerdict.Reversed) continue;
                var where = strings.Get(StartedWrongly(figure.Strokes[i]));
                parts.Add(n == 1 ? where : strings.Format("judge.strokeWhere", strings.Number(i + 1), where));
            }
            if (parts.Count == 0) parts.Add(strings.Get(n == 1 ? "judge.taughtWay" : "judge.eachTaughtWay"));
            int missing = verdicts.Count(v => v == StrokeVerdict.NotDrawn);
            if (missing > 0) parts.Add(strings.Count("judge.notDrawn", missing));
            if (n > 1) parts.Add(strings.Format("judge.order", strings.Number(inOrder), strings.Number(n)));
        }
        // A tap is no stroke; a scribble that faded is told of on its own.
        int away = pens.Count(p => (p.Start is PenStart.Elsewhere or PenStart.AtItsEnd) && !p.Faded && p.Length >= MinInkLength);
        if (away > 0) parts.Add(strings.Count("judge.away", away));
        int faded = pens.Count(p => p.Faded);
        if (faded > 0) parts.Add(strings.Count("judge.faded", faded));
        return head + string.Join(strings.Get("judge.separator"), parts);
    }

    /// <summary>Where a child who drew this stroke backwards began, in words a parent can act on: a string-table key.</summary>
    private static string StartedWrongly(Vector2[] taught)
    {
        if (IsClosed(taught)) return "judge.roundTheOtherWay";
        var d = taught[^1] - taught[0];
        if (MathF.Abs(d.Y) >= MathF.Abs(d.X)) return d.Y < 0 ? "judge.fromBottom" : "judge.fromTop";
        return d.X > 0 ? "judge.fromRight" : "judge.fromLeft";
    }

    private static int ClosestStroke(FigureOutline figure, Vector2[] ink)
    {
        int best = -1;
        float bestDistance = MaxMeanDistance;
        for (int i = 0; i < figure.Strokes.Count; i++)
        {
            float d = MeanDistance(ink, figure.Strokes[i]);
            if (d < bestDistance) (best, bestDistance) = (i, d);
        }
        return best;
    }

    private static bool IsReversed(Vector2[] taught, Vector2[] ink)
    {
        if (IsClosed(taught)) return MathF.Sign(SignedArea(ink)) != MathF.Sign(SignedArea(taught));
        float start = Project(taught, ink[0]);
        float end = Project(taught, ink[^1]);
        return end < start;
    }

    private static bool IsClosed(Vector2[] stroke) => stroke.Length > 2 && Vector2.Distance(stroke[0], stroke[^1]) < ClosedGap;

    private static float SignedArea(Vector2[] p)
    {
        float a = 0f;
        for (int i = 0; i < p.Length; i++)
        {
            var q = p[i];
            var r = p[(i + 1) % p.Length];
            a += q.X * r.Y - r.X * q.Y;
        }
        return a / 2f;
    }

    private static float Length(Vector2[] p)
    {
        float l = 0f;
        for (int i = 1; i < p.Length; i++) l += Vector2.Distance(p[i - 1], p[i]);
        return l;
    }

    private static float MeanDistance(Vector2[] ink, Vector2[] taught)
    {
        float sum = 0f;
        foreach (var p in ink) sum += Vector2.Distance(p, Closest(taught, p, out _));
        return sum / ink.Length;
    }

    /// <summary>How far along the taught stroke (in world units from its start) the point nearest <paramref name="p"/> lies.</summary>
    private static float Project(Vector2[] taught, Vector2 p)
    {
        Closest(taught, p, out float along);
        return along;
    }

    private static Vector2 Closest(Vector2[] line, Vector2 p, out float along)
    {
        along = 0f;
        if (line.Length == 1) return line[0];
        float bestD = float.MaxValue, walked = 0f;
        var best = line[0];
        for (int i = 1; i < line.Length; i++)
        {
            var a = line[i - 1];
            var ab = line[i] - a;
            float len = ab.Length();
            float t = len < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / (len * len), 0f, 1f);
            var q = a + ab * t;
            float d = Vector2.DistanceSquared(p, q);
            if (d < bestD)
            {
                (bestD, best, along) = (d, q, walked + len * t);
            }
            walked += len;
        }
        return best;
    }
}
