using System.Numerics;

namespace StarTrace.FigureGen;

/// <summary>One trace point of a figure: where it lies, which stroke it belongs to, how far along that
/// stroke and the way the stroke goes there; a tap is the one dot of a stroke that is a single point.</summary>
public readonly record struct TracePoint(Vector2 Position, int Stroke, float Along, Vector2 Heading, bool IsTap = false);

/// <summary>
/// Turns a figure's strokes into polylines and lays its trace points along them: a dot at both ends of every
/// stroke and at every corner, and evenly between them, never more than <see cref="MaxGap"/> apart where a
/// row of even gaps fits. Only the pen of the stroke being drawn reaches a dot, so dots may lie on ink drawn
/// before (a stroke that starts where another did, crosses it or goes back over itself): the level shows such
/// a dot only once the earlier dot under it is traced.
/// </summary>
public static class FigurePath
{
    /// <summary>Largest turn between two vertices of a flattened arc.</summary>
    public const float ArcStepDegrees = 5f;

    /// <summary>The longest stretch of path between two neighbouring dots of a stroke, where an even row fits.</summary>
    public const float MaxGap = 1.0f;

    public static List<Vector2> Flatten(IReadOnlyList<PathPiece> stroke, string source)
    {
        var line = new List<Vector2>();
        if (stroke.Any(p => p.Dot != null))
        {
            if (stroke.Count != 1 || stroke[0].Line != null || stroke[0].Arc != null)
                throw new FigureException($"{source}: a \"dot\" is a stroke of its own, with nothing else in it");
            Append(line, Vec.Of(stroke[0].Dot, "a dot", source));
            return line;
        }
        foreach (var piece in stroke)
        {
            if ((piece.Line == null) == (piece.Arc == null))
                throw new FigureException($"{source}: each stroke piece is either a \"line\", an \"arc\" or a \"dot\"");
            if (piece.Line != null)
            {
                if (piece.Line.Length == 0) throw new FigureException($"{source}: a line piece has no points");
                foreach (var xy in piece.Line) Append(line, Vec.Of(xy, "a line point", source));
            }
            else
            {
                var arc = piece.Arc!;
                var c = Vec.Of(arc.Center, "an arc centre", source);
                var r = Vec.Of(arc.Radii, "an arc's radii", source);
                if (r.X <= 0 || r.Y <= 0 || arc.From == arc.To) throw new FigureException($"{source}: an arc needs positive radii and two different angles");
                int n = (int)MathF.Ceiling(MathF.Abs(arc.To - arc.From) / ArcStepDegrees);
                for (int i = 0; i <= n; i++)
                {
                    float a = (arc.From + (arc.To - arc.From) * i / n) * (MathF.PI / 180f);
                    Append(line, new Vector2(c.X + r.X * MathF.Cos(a), c.Y + r.Y * MathF.Sin(a)));
                }
            }
        }
        if (line.Count < 2) throw new FigureException($"{source}: a stroke needs at least two different points, or is a \"dot\"");
        return line;
    }

    private static void Append(List<Vector2> line, Vector2 p)
    {
        var rounded = new Vector2(Round(p.X), Round(p.Y));
        if (line.Count == 0 || line[^1] != rounded) line.Add(rounded);
    }

    /// <summary>Thousandths: what the scene files keep.</summary>
    public static float Round(float v)
    {
        float r = MathF.Round(v * 1000f) / 1000f;
        return r == 0f ? 0f : r;
    }

    public static List<List<Vector2>> Strokes(Figure figure)
    {
        if (figure.Strokes.Count == 0) throw new FigureException($"{figure.Source}: the figure has no strokes");
        return figure.Strokes.Select(s => Flatten(s, figure.Source)).ToList();
    }

    /// <summary>A turn sharper than this (degrees) is a corner, where a stroke always gets a dot.</summary>
    public const float CornerDegrees = 35f;

    /// <summary>The trace points in tracing order.</summary>
    public static List<TracePoint> TracePoints(Figure figure)
    {
        if (figure.Spacing < DotSpan || figure.Spacing > MaxGap)
            throw new FigureException($"{figure.Source}: spacing {figure.Spacing} must lie from {DotSpan} to {MaxGap}");
        var strokes = Strokes(figure);
        var points = new List<TracePoint>();
        for (int k = 0; k < strokes.Count; k++)
        {
            var line = strokes[k];
            if (line.Count == 1)
            {
                points.Add(new TracePoint(line[0], k, 0f, Vector2.UnitX, IsTap: true));
                continue;
            }
            var lengths = Cumulative(line);
            var stations = new List<float>();
            Stations(line, lengths, lengths[^1], figure.Spacing, stations);
            foreach (float s in stations)
            {
                var p = At(line, lengths, s);
                points.Add(new TracePoint(new Vector2(Round(p.X), Round(p.Y)), k, s, HeadingAt(line, lengths, s)));
            }
        }
        return points;
    }

    /// <summary>
    /// How far apart neighbouring dots of a stroke lie at least, so that their drawn circles do not overlap: the
    /// level draws every dot at least 0.64 wide with a ring 1.12 times that round it.
    /// </summary>
    public const float DotSpan = 0.72f;

    /// <summary>One pixel of the 1280×720 design screen (72 to a world unit): the most two circles may overlap.</summary>
    public const float Pixel = 1f / 72f;

    /// <summary>
    /// Where along the stroke the dots go: at both ends, at every corner, and evenly between them, never further
    /// apart than <see cref="MaxGap"/>, so that a sharp turn neither crowds two dots together nor cuts its own
    /// corner. A corner that leaves a run on either side that no even row fits goes where the row then runs
    /// evenly past it; a run that no even row fits keeps the most dots that stay apart, a little over
    /// <see cref="MaxGap"/> from each other.
    /// </summary>
    private static void Stations(List<Vector2> line, float[] lengths, float total, float spacing, List<float> stations)
    {
        var corners = new List<float>();
        float cosCorner = MathF.Cos(CornerDegrees * MathF.PI / 180f);
        for (int i = 1; i + 1 < line.Count; i++)
        {
            var a = Vector2.Normalize(line[i] - line[i - 1]);
            var b = Vector2.Normalize(line[i + 1] - line[i]);
            if (Vector2.Dot(a, b) < cosCorner) corners.Add(lengths[i]);
        }
        var breaks = new List<float> { 0f };
        breaks.AddRange(corners.Where(c => c > 0f && c < total));
        breaks.Add(total);
        bool Fits(float a, float b) => Intervals(line, lengths, a, b, spacing) != null;
        // A corner goes where a run beside it has no even row and the two runs together have one. Removing a
        // corner merges two runs, so the corner before it is weighed again.
        for (int r = 1; r + 1 < breaks.Count;)
            if ((!Fits(breaks[r - 1], breaks[r]) || !Fits(breaks[r], breaks[r + 1])) && Fits(breaks[r - 1], breaks[r + 1])) { breaks.RemoveAt(r); r = Math.Max(1, r - 1); }
            else r++;

        stations.Add(0f);
        for (int r = 0; r + 1 < breaks.Count; r++)
        {
            float start = breaks[r], length = breaks[r + 1] - start;
            int intervals = Intervals(line, lengths, start, breaks[r + 1], spacing) ?? Fewest(line, lengths, start, breaks[r + 1]);
            for (int i = 1; i <= intervals; i++) stations.Add(start + length * i / intervals);
        }
    }

    /// <summary>For a run no even row fits: as many gaps as keep neighbours' circles apart, at least one.</summary>
    private static int Fewest(List<Vector2> line, float[] lengths, float start, float end)
    {
        float length = end - start;
        for (int n = Math.Max(1, (int)MathF.Floor(length / DotSpan)); n > 1; n--)
            if (Apart(line, lengths, start, end, n)) return n;
        return 1;
    }

    private static bool Apart(List<Vector2> line, float[] lengths, float start, float end, int n)
    {
        float length = end - start;
        return Enumerable.Range(1, n).All(i =>
            Vector2.Distance(At(line, lengths, start + length * (i - 1) / n), At(line, lengths, start + length * i / n)) >= DotSpan - Pixel);
    }

    /// <summary>
    /// How many even gaps the run from <paramref name="start"/> to <paramref name="end"/> along the stroke takes:
    /// as near the spacing as may be, no gap longer than <see cref="MaxGap"/> and no two neighbours' circles
    /// overlapping (on a curve the chord is shorter than the arc); none when no count does both.
    /// </summary>
    private static int? Intervals(List<Vector2> line, float[] lengths, float start, float end, float spacing)
    {
        float length = end - start;
        int fewest = Math.Max(1, (int)MathF.Ceiling(length / MaxGap - 1e-4f)), most = (int)MathF.Floor(length / DotSpan);
        return Enumerable.Range(fewest, Math.Max(0, most - fewest + 1))
            .OrderBy(n => MathF.Abs(length / n - spacing))
            .Cast<int?>()
            .FirstOrDefault(n => Apart(line, lengths, start, end, n!.Value));
    }

    /// <summary>The unit direction the stroke goes at distance s along it.</summary>
    public static Vector2 HeadingAt(IReadOnlyList<Vector2> line, float[] lengths, float s)
    {
        float total = lengths[^1];
        var a = At(line, lengths, Math.Clamp(s - 0.2f, 0f, total));
        var b = At(line, lengths, Math.Clamp(s + 0.2f, 0f, total));
        return a == b ? Vector2.UnitX : Vector2.Normalize(b - a);
    }

    public static float[] Cumulative(IReadOnlyList<Vector2> line)
    {
        var l = new float[line.Count];
        for (int i = 1; i < line.Count; i++) l[i] = l[i - 1] + Vector2.Distance(line[i - 1], line[i]);
        return l;
    }

    /// <summary>The point at arc length <paramref name="s"/> along a polyline with the given cumulative lengths.</summary>
    public static Vector2 At(IReadOnlyList<Vector2> line, float[] lengths, float s)
    {
        for (int i = 1; i < line.Count; i++)
        {
            if (s > lengths[i] && i < line.Count - 1) continue;
            float seg = lengths[i] - lengths[i - 1];
            float t = seg <= 0f ? 0f : Math.Clamp((s - lengths[i - 1]) / seg, 0f, 1f);
            return Vector2.Lerp(line[i - 1], line[i], t);
        }
        return line[^1];
    }

    public static float DistanceToPolyline(Vector2 p, IReadOnlyList<Vector2> line, int count)
    {
        if (count == 1) return Vector2.Distance(p, line[0]);
        float best = float.PositiveInfinity;
        for (int i = 0; i + 1 < count; i++) best = MathF.Min(best, DistanceToSegment(p, line[i], line[i + 1]));
        return best;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
