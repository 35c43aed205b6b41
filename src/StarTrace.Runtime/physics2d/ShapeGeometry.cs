using System.Numerics;

namespace StarTrace.Runtime.Physics2D;

/// <summary>
/// Exact overlap tests between rounded convex shapes in world space. A shape is a convex core
/// (one point: circle; two: segment; three or more: convex polygon, either winding) grown by a radius.
/// Two shapes touch when their cores are no farther apart than the sum of their radii.
/// </summary>
internal static class ShapeGeometry
{
    public static bool Touch(ReadOnlySpan<Vector2> a, float radiusA, ReadOnlySpan<Vector2> b, float radiusB)
    {
        float reach = radiusA + radiusB;
        return CoreDistanceSquared(a, b) <= reach * reach;
    }

    /// <summary>Squared distance between two convex cores; 0 when they cross or one holds the other.</summary>
    public static float CoreDistanceSquared(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        if (a.Length >= 3 && Contains(a, b[0])) return 0f;
        if (b.Length >= 3 && Contains(b, a[0])) return 0f;
        float best = float.PositiveInfinity;
        int edgesA = a.Length <= 2 ? 1 : a.Length;
        int edgesB = b.Length <= 2 ? 1 : b.Length;
        for (int i = 0; i < edgesA; i++)
        {
            var a0 = a[i];
            var a1 = a[(i + 1) % a.Length];
            for (int j = 0; j < edgesB; j++)
            {
                float d = SegmentDistanceSquared(a0, a1, b[j], b[(j + 1) % b.Length]);
                if (d < best)
                {
                    if (d == 0f) return 0f;
                    best = d;
                }
            }
        }
        return best;
    }

    /// <summary>Whether a convex polygon (either winding) holds the point, its outline included.</summary>
    public static bool Contains(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        bool left = false, right = false;
        for (int i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            float c = Cross(b - a, p - a);
            if (c > 0f) left = true;
            else if (c < 0f) right = true;
            if (left && right) return false;
        }
        return true;
    }

    public static float SegmentDistanceSquared(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1)
    {
        float o1 = Cross(a1 - a0, b0 - a0), o2 = Cross(a1 - a0, b1 - a0);
        float o3 = Cross(b1 - b0, a0 - b0), o4 = Cross(b1 - b0, a1 - b0);
        if (((o1 > 0f && o2 < 0f) || (o1 < 0f && o2 > 0f)) && ((o3 > 0f && o4 < 0f) || (o3 < 0f && o4 > 0f))) return 0f;
        // Touching or collinear overlaps leave an end point on the other segment, so the end-point distances cover them.
        return MathF.Min(
            MathF.Min(PointSegmentDistanceSquared(a0, b0, b1), PointSegmentDistanceSquared(a1, b0, b1)),
            MathF.Min(PointSegmentDistanceSquared(b0, a0, a1), PointSegmentDistanceSquared(b1, a0, a1)));
    }

    public static float PointSegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    public static float SignedArea(ReadOnlySpan<Vector2> polygon)
    {
        float twice = 0f;
        for (int i = 0; i < polygon.Length; i++) twice += Cross(polygon[i], polygon[(i + 1) % polygon.Length]);
        return twice * 0.5f;
    }

    /// <summary>
    /// True for a simple convex outline: every turn goes the same way (collinear runs allowed)
    /// and the turns add up to one full revolution, which rules out stars that wind twice.
    /// </summary>
    public static bool IsConvex(ReadOnlySpan<Vector2> polygon)
    {
        bool left = false, right = false;
        float turning = 0f;
        for (int i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            var c = polygon[(i + 2) % polygon.Length];
            var e0 = b - a;
            var e1 = c - b;
            float turn = Cross(e0, e1);
            if (turn > 0f) left = true;
            else if (turn < 0f) right = true;
            turning += MathF.Atan2(turn, Vector2.Dot(e0, e1));
        }
        return !(left && right) && MathF.Abs(MathF.Abs(turning) - 2f * MathF.PI) < 0.01f;
    }

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
