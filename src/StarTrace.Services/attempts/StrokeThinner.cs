using System.Numerics;

namespace StarTrace.Services.Attempts;

/// <summary>
/// Keeps a recorded stroke small: a point closer than <see cref="MinStep"/> to the last one kept adds nothing,
/// and a point that lies on the straight line from the one before it to the new one is replaced by the new one,
/// as long as the pen did not pause there (a pause matters to the replay).
/// </summary>
public static class StrokeThinner
{
    public const float MinStep = 0.04f;
    public const float StraightTolerance = 0.015f;
    public const float MaxMergedGap = 0.25f;

    public static void Add(List<StrokePoint> stroke, StrokePoint p)
    {
        int n = stroke.Count;
        if (n > 0 && Vector2.Distance(stroke[n - 1].At, p.At) < MinStep) return;
        if (n >= 2)
        {
            var a = stroke[n - 2];
            var b = stroke[n - 1];
            if (p.Time - a.Time <= MaxMergedGap && DistanceToSegment(b.At, a.At, p.At) <= StraightTolerance && Forward(a.At, b.At, p.At))
            {
                stroke[n - 1] = p;
                return;
            }
        }
        stroke.Add(p);
    }

    // A turn back along the same line is a real change of direction, not a straight run.
    private static bool Forward(Vector2 a, Vector2 b, Vector2 p) => Vector2.Dot(b - a, p - b) > 0f;

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return Vector2.Distance(p, a);
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
