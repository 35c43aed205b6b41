using System.Numerics;

namespace StarTrace.FigureGen;

/// <summary>One trace point of a figure: where it lies and which stroke it belongs to.</summary>
/// <summary>One trace point of a figure: where it lies, which stroke it belongs to, how far along that
/// stroke and the way the stroke goes there.</summary>
public readonly record struct TracePoint(Vector2 Position, int Stroke, float Along, Vector2 Heading);

/// <summary>
/// Turns a figure's strokes into polylines and lays its trace points along them.
/// Points are spaced evenly along each stroke, never more than <see cref="MaxGap"/> apart on fresh paper.
/// No point lies on ink drawn earlier (where a stroke crosses itself or another, runs along another, or
/// closes on its start): that ink would trace it the moment its turn came, without the child drawing
/// there. The stretch over such ink gets no dot; the dots either side of it sit right at its edges.
/// </summary>
public static class FigurePath
{
    /// <summary>Largest turn between two vertices of a flattened arc.</summary>
    public const float ArcStepDegrees = 5f;

    /// <summary>
    /// How close to earlier ink a dot may not come: a little more than a dot's touch radius plus half a
    /// stroke's collider thickness, so that old ink never reaches a later dot.
    /// </summary>
    public const float Clearance = 0.49f;

    /// <summary>The longest stretch of fresh path between two neighbouring dots of a stroke.</summary>
    public const float MaxGap = 1.0f;

    /// <summary>Step along a stroke at which the stretches lying on earlier ink are found.</summary>
    private const float Probe = 0.01f;

    public static List<Vector2> Flatten(IReadOnlyList<PathPiece> stroke, string source)
    {
        var line = new List<Vector2>();
        foreach (var piece in stroke)
        {
            if ((piece.Line == null) == (piece.Arc == null))
                throw new FigureException($"{source}: each stroke piece is either a \"line\" or an \"arc\"");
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
        if (line.Count < 2) throw new FigureException($"{source}: a stroke needs at least two different points");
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
        if (figure.Spacing <= Clearance / 2f || figure.Spacing > MaxGap)
            throw new FigureException($"{figure.Source}: spacing {figure.Spacing} must lie above {Clearance / 2f} and at most {MaxGap}");
        var strokes = Strokes(figure);
        var points = new List<TracePoint>();
        for (int k = 0; k < strokes.Count; k++)
        {
            var line = strokes[k];
            var lengths = Cumulative(line);
            var free = FreeStretches(strokes, k, lengths);
            if (free.Count == 0) throw new FigureException($"{figure.Source}: stroke {k + 1} lies wholly on ink drawn before it");
            foreach (float s in Stations(line, lengths, free, figure.Spacing))
            {
                var p = At(line, lengths, s);
                points.Add(new TracePoint(new Vector2(Round(p.X), Round(p.Y)), k, s, HeadingAt(line, lengths, s)));
            }
        }
        return points;
    }

    /// <summary>
    /// The stretches of stroke k (from, to along it) that lie clear of ink drawn before: all of the earlier
    /// strokes, and the stroke's own ink that it has left and come back to (a loop closing, a crossing, a
    /// line drawn back over itself). The ink leading up to a point without leaving it is meant to touch it.
    /// </summary>
    private static List<(float From, float To)> FreeStretches(List<List<Vector2>> strokes, int k, float[] lengths)
    {
        var line = strokes[k];
        float total = lengths[^1];
        int n = Math.Max(1, (int)MathF.Ceiling(total / Probe));
        var probes = new Vector2[n + 1];
        for (int i = 0; i <= n; i++) probes[i] = At(line, lengths, total * i / n);
        var stretches = new List<(float, float)>();
        float? openedAt = null;
        for (int i = 0; i <= n; i++)
        {
            float s = total * i / n;
            bool clear = !OnEarlierInk(probes, i, strokes, k);
            if (clear && openedAt == null) openedAt = s;
            if (!clear && openedAt is { } from)
            {
                // The stretch ends one probe before the ink, so that its end dot keeps clear of it.
                float to = total * (i - 1) / n;
                if (to - from >= MinRun) stretches.Add((from, to));
                openedAt = null;
            }
        }
        if (openedAt is { } last && total - last >= MinRun) stretches.Add((last, total));
        return stretches;
    }

    private static bool OnEarlierInk(Vector2[] probes, int i, List<List<Vector2>> strokes, int k)
    {
        var p = probes[i];
        for (int j = 0; j < k; j++)
            if (DistanceToPolyline(p, strokes[j], strokes[j].Count) < Clearance) return true;
        float c2 = Clearance * Clearance;
        bool left = false;
        for (int j = i - 1; j >= 0; j--)
        {
            float d2 = Vector2.DistanceSquared(p, probes[j]);
            if (!left) left = d2 > c2;
            else if (d2 < c2) return true;
        }
        return false;
    }

    /// <summary>
    /// Where along the stroke the dots go: at both ends of every free stretch, at every corner, and evenly
    /// between them, never further apart than <see cref="MaxGap"/>, so that a sharp turn neither crowds two
    /// dots together nor cuts its own corner.
    /// </summary>
    private static List<float> Stations(List<Vector2> line, float[] lengths, List<(float From, float To)> free, float spacing)
    {
        var corners = new List<float>();
        float cosCorner = MathF.Cos(CornerDegrees * MathF.PI / 180f);
        for (int i = 1; i + 1 < line.Count; i++)
        {
            var a = Vector2.Normalize(line[i] - line[i - 1]);
            var b = Vector2.Normalize(line[i + 1] - line[i]);
            if (Vector2.Dot(a, b) < cosCorner) corners.Add(lengths[i]);
        }
        float total = lengths[^1];
        var stations = new List<float>();
        foreach (var (from, end) in free)
        {
            float to = end;
            // A corner too near another or the stretch's start would crowd two dots together, and goes; near
            // the stretch's end it stays and ends the stretch instead, unless that end is the stroke's own.
            var breaks = new List<float> { from };
            foreach (float c in corners)
            {
                if (c <= from || c >= to || c - breaks[^1] < MinRun) continue;
                if (to - c >= MinRun) breaks.Add(c);
                else if (to < total) to = c;
            }
            if (to - breaks[^1] >= MinRun || breaks.Count == 1) breaks.Add(to);
            // Across a sliver of ink the dots either side would crowd together: the earlier one goes.
            if (stations.Count > 1 && from - stations[^1] < MinRun) stations.RemoveAt(stations.Count - 1);
            stations.Add(from);
            for (int r = 0; r + 1 < breaks.Count; r++)
            {
                float start = breaks[r], run = breaks[r + 1] - start;
                int intervals = Math.Max(1, Math.Max((int)MathF.Round(run / spacing), (int)MathF.Ceiling(run / MaxGap - 1e-4f)));
                for (int i = 1; i <= intervals; i++) stations.Add(start + run * i / intervals);
            }
        }
        return stations;
    }

    /// <summary>The shortest run between two dots of a stroke; a sliver of free path shorter than this gets none.</summary>
    private const float MinRun = 0.5f;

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
