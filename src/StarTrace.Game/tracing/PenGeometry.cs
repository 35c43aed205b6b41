using System.Numerics;

namespace StarTrace.Game.Tracing;

/// <summary>The few plane measures the stroke judge needs: a pen's path against a dot, a zone and a taught stroke.</summary>
public static class PenGeometry
{
    /// <summary>
    /// How far along the pen's path from <paramref name="a"/> to <paramref name="b"/> (0 to 1), no earlier than
    /// <paramref name="from"/>, it first comes within <paramref name="reach"/> of <paramref name="centre"/>; none
    /// when it never does. A path of one point (a tap) reaches what lies within reach of that point.
    /// </summary>
    public static float? FirstWithin(Vector2 a, Vector2 b, Vector2 centre, float reach, float from = 0f)
    {
        var d = b - a;
        var p = a + d * from - centre;
        float r2 = reach * reach;
        if (p.LengthSquared() <= r2) return from;
        float dd = d.LengthSquared();
        if (dd < 1e-12f) return null;
        // |p + d s|² = r², for s in [0, 1 - from] along the rest of the path.
        float pd = Vector2.Dot(p, d);
        float disc = pd * pd - dd * (p.LengthSquared() - r2);
        if (disc < 0f) return null;
        float s = (-pd - MathF.Sqrt(disc)) / dd;
        if (s < 0f || from + s > 1f) return null;
        return from + s;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 <= 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    public static float DistanceToPolyline(Vector2 p, IReadOnlyList<Vector2> line)
    {
        if (line.Count == 0) return float.PositiveInfinity;
        if (line.Count == 1) return Vector2.Distance(p, line[0]);
        float best = float.PositiveInfinity;
        for (int i = 1; i < line.Count; i++) best = MathF.Min(best, DistanceToSegment(p, line[i - 1], line[i]));
        return best;
    }

    /// <summary>Whether <paramref name="p"/> lies inside the outline (either winding; even-odd for a crossing one).</summary>
    public static bool Inside(Vector2 p, IReadOnlyList<Vector2> outline)
    {
        bool inside = false;
        for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
        {
            var (u, v) = (outline[i], outline[j]);
            if ((u.Y > p.Y) != (v.Y > p.Y) && p.X < (v.X - u.X) * (p.Y - u.Y) / (v.Y - u.Y) + u.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>Whether a pen of radius <paramref name="radius"/> going from <paramref name="a"/> to <paramref name="b"/> touches the outline's area.</summary>
    public static bool Touches(Vector2 a, Vector2 b, IReadOnlyList<Vector2> outline, float radius)
    {
        if (outline.Count == 0) return false;
        if (Inside(a, outline) || Inside(b, outline)) return true;
        for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
            if (SegmentDistance(a, b, outline[j], outline[i]) <= radius) return true;
        return false;
    }

    /// <summary>The shortest distance between two segments (0 where they cross).</summary>
    public static float SegmentDistance(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (Cross(a, b, c, d)) return 0f;
        return MathF.Min(
            MathF.Min(DistanceToSegment(a, c, d), DistanceToSegment(b, c, d)),
            MathF.Min(DistanceToSegment(c, a, b), DistanceToSegment(d, a, b)));
    }

    private static bool Cross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Side(c, d, a), d2 = Side(c, d, b), d3 = Side(a, b, c), d4 = Side(a, b, d);
        return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
    }

    private static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
