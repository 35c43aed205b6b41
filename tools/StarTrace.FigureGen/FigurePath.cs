using System.Numerics;

namespace StarTrace.FigureGen;

/// <summary>One trace point of a figure: where it lies and which stroke it belongs to.</summary>
public readonly record struct TracePoint(Vector2 Position, int Stroke);

/// <summary>
/// Turns a figure's strokes into polylines and lays its trace points along them.
/// Points are spaced evenly along each stroke. A point that would lie on ink drawn earlier (where a
/// stroke crosses itself or another, or closes on its start) is left out: an earlier stroke lying
/// over it would trace it the moment its turn came, without the child drawing there.
/// </summary>
public static class FigurePath
{
    /// <summary>Largest turn between two vertices of a flattened arc.</summary>
    public const float ArcStepDegrees = 5f;

    /// <summary>
    /// How close to earlier ink a point may not be: more than a dot's touch radius plus half a stroke's
    /// collider thickness, so that old ink never reaches a later dot.
    /// </summary>
    public const float Clearance = 0.6f;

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
        if (figure.Spacing <= Clearance / 2f)
            throw new FigureException($"{figure.Source}: spacing {figure.Spacing} is too small; neighbouring dots would touch");
        var strokes = Strokes(figure);
        var points = new List<TracePoint>();
        for (int k = 0; k < strokes.Count; k++)
        {
            var line = strokes[k];
            var lengths = Cumulative(line);
            foreach (float s in Stations(line, lengths, figure.Spacing))
            {
                var p = At(line, lengths, s);
                p = new Vector2(Round(p.X), Round(p.Y));
                if (OnEarlierInk(p, strokes, k, line, lengths, s)) continue;
                points.Add(new TracePoint(p, k));
            }
        }
        return points;
    }

    /// <summary>
    /// Where along the stroke the dots go: at both ends and at every corner, and evenly between them, so
    /// that a sharp turn neither crowds two dots together nor cuts its own corner.
    /// </summary>
    private static List<float> Stations(List<Vector2> line, float[] lengths, float spacing)
    {
        var breaks = new List<float> { 0f };
        float cosCorner = MathF.Cos(CornerDegrees * MathF.PI / 180f);
        for (int i = 1; i + 1 < line.Count; i++)
        {
            var a = Vector2.Normalize(line[i] - line[i - 1]);
            var b = Vector2.Normalize(line[i + 1] - line[i]);
            if (Vector2.Dot(a, b) < cosCorner) breaks.Add(lengths[i]);
        }
        breaks.Add(lengths[^1]);
        var stations = new List<float> { 0f };
        for (int r = 0; r + 1 < breaks.Count; r++)
        {
            float from = breaks[r], run = breaks[r + 1] - from;
            int intervals = Math.Max(1, (int)MathF.Round(run / spacing));
            for (int i = 1; i <= intervals; i++) stations.Add(from + run * i / intervals);
        }
        return stations;
    }

    private static bool OnEarlierInk(Vector2 p, List<List<Vector2>> strokes, int k, List<Vector2> own, float[] ownLengths, float s)
    {
        for (int j = 0; j < k; j++)
            if (DistanceToPolyline(p, strokes[j], strokes[j].Count) < Clearance) return true;
        // Along its own stroke, only ink well behind the point counts: the ink leading up to it is meant to touch it.
        float behind = s - 2f * Clearance;
        if (behind <= 0f) return false;
        int upTo = 0;
        while (upTo < own.Count && ownLengths[upTo] <= behind) upTo++;
        var earlier = own.Take(upTo).Append(At(own, ownLengths, behind)).ToList();
        return DistanceToPolyline(p, earlier, earlier.Count) < Clearance;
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
