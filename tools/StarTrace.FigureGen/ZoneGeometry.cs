using System.Numerics;

namespace StarTrace.FigureGen;

/// <summary>Fail zones as outlines in world units, and how far a point lies from one.</summary>
public static class ZoneGeometry
{
    /// <summary>How far the figure's own path must keep from every fail zone, so that a stroke wobbling 0.45 off the path (0.55 with its thickness) counts no miss.</summary>
    public const float PathClearance = 0.6f;

    public static Vector2[] Outline(ZoneShape zone, string source)
    {
        if (zone.Polygon != null)
        {
            if (zone.Center != null || zone.Size != null) throw new FigureException($"{source}: a fail zone is a box or a polygon, not both");
            if (zone.Polygon.Length < 3) throw new FigureException($"{source}: a fail zone polygon needs three corners or more");
            return zone.Polygon.Select(p => Vec.Of(p, "a fail zone corner", source)).ToArray();
        }
        var c = Vec.Of(zone.Center, "a fail zone's centre", source);
        var s = Vec.Of(zone.Size, "a fail zone's size", source);
        if (s.X <= 0 || s.Y <= 0) throw new FigureException($"{source}: a fail zone needs a positive size");
        var h = s / 2f;
        return new[] { c + new Vector2(-h.X, -h.Y), c + new Vector2(h.X, -h.Y), c + new Vector2(h.X, h.Y), c + new Vector2(-h.X, h.Y) };
    }

    /// <summary>Distance from the point to the outline's area; 0 inside.</summary>
    public static float Distance(Vector2 p, IReadOnlyList<Vector2> outline)
    {
        if (Contains(outline, p)) return 0f;
        float best = float.PositiveInfinity;
        for (int i = 0; i < outline.Count; i++)
            best = MathF.Min(best, FigurePath.DistanceToSegment(p, outline[i], outline[(i + 1) % outline.Count]));
        return best;
    }

    /// <summary>Distance from the point to the outline's edges, inside or out.</summary>
    public static float DistanceToOutline(Vector2 p, IReadOnlyList<Vector2> outline)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i < outline.Count; i++)
            best = MathF.Min(best, FigurePath.DistanceToSegment(p, outline[i], outline[(i + 1) % outline.Count]));
        return best;
    }

    public static bool Contains(IReadOnlyList<Vector2> outline, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
        {
            var a = outline[i];
            var b = outline[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>The closest the polyline comes to the outline, walked in short steps.</summary>
    public static float Distance(IReadOnlyList<Vector2> line, IReadOnlyList<Vector2> outline)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i + 1 < line.Count; i++)
        {
            int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(line[i], line[i + 1]) / 0.02f));
            for (int k = 0; k <= n; k++) best = MathF.Min(best, Distance(Vector2.Lerp(line[i], line[i + 1], (float)k / n), outline));
        }
        return best;
    }
}
