/*
 * Turns a collider's settings into body-space points on its record and pieces that are ranges of
 * those points, from which ColliderFixtures makes engine fixtures. Build empties the record, then
 * picks a path by collider type: a circle is one point, boxes and polygons end in AddConvex, and
 * an edge chain is covered with blocks. AddChainBlocks and ExtendLastBlock also serve a chain that
 * grows later; both read PointCount, so new points must be appended before they are called.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.ConvexHull;
using nkast.Aether.Physics2D.Common.Decomposition;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace StarTrace.Runtime.Physics2D;

/// <summary>Cuts a collider into convex pieces in its body's space, with the object's world scale applied.</summary>
internal static class ColliderShapes
{
    /// <summary>The engine's limit on polygon corners; larger convex outlines are split into fans.</summary>
    public const int MaxPieceCorners = 8;

    /// <summary>
    /// Segments a chain block covers. One broad-phase entry per block rather than per segment keeps finished ink small:
    /// a stroke of thousands of segments costs a few hundred engine entries.
    /// </summary>
    public const int ChainBlockSegments = 16;

    public static void Build(ColliderRecord r, Vector2 scale, Log log)
    {
        // This empties Pieces without touching the engine. ColliderFixtures.RemoveAll finds
        // fixtures through Pieces, so old fixtures must be removed before a rebuild.
        r.ClearGeometry();
        r.BuiltScale = scale;
        switch (r.Collider)
        {
            case CircleCollider2D c:
                // A circle cannot become an ellipse, so the larger axis wins: radius 0.5 under
                // scale (2, -3) gives 1.5. A negative radius counts as 0.
                r.Radius = MathF.Max(0f, c.Radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
                r.AddPoint(c.Offset * scale);
                r.Pieces.Add(new ShapePiece(r, 0, 1));
                break;
            case BoxCollider2D b:
                BuildBox(r, b, scale);
                break;
            case PolygonCollider2D p:
                BuildPolygon(r, p, scale, log);
                break;
            case EdgeCollider2D e:
                BuildChain(r, e, scale);
                break;
        }
    }

    private static void BuildBox(ColliderRecord r, BoxCollider2D b, Vector2 scale)
    {
        // A negative size gives the same box as a positive one. A scale that mirrors one axis
        // still flips the corner order, which AddConvex turns back.
        var h = Vector2.Abs(b.Size) * 0.5f;
        Span<Vector2> corners = stackalloc Vector2[]
        {
            (b.Offset + new Vector2(-h.X, -h.Y)) * scale,
            (b.Offset + new Vector2(h.X, -h.Y)) * scale,
            (b.Offset + new Vector2(h.X, h.Y)) * scale,
            (b.Offset + new Vector2(-h.X, h.Y)) * scale,
        };
        AddConvex(r, corners);
    }

    private static void BuildChain(ColliderRecord r, EdgeCollider2D e, Vector2 scale)
    {
        r.IsChain = true;
        // The radius is in world units, so scale is not applied to it.
        r.Radius = MathF.Max(0f, e.Radius);
        r.BuiltChainRadius = e.Radius;
        r.AppendChain(e.Points, 0, scale);
        AddChainBlocks(r, 0);
    }

    /// <summary>Covers the chain's segments from point <paramref name="from"/> to its end with new blocks.</summary>
    public static void AddChainBlocks(ColliderRecord r, int from)
    {
        // Neighbouring blocks share their joint point, so no segment is lost: 40 points make
        // blocks starting at 0, 16 and 32 with 17, 17 and 8 points. Fewer than two points make no
        // block.
        for (int start = from; start < r.PointCount - 1; start += ChainBlockSegments)
            r.Pieces.Add(new ShapePiece(r, start, Math.Min(ChainBlockSegments, r.PointCount - 1 - start) + 1));
    }

    /// <summary>Lets the chain's last block take in the points added after it, up to its size; false if it is full.</summary>
    public static bool ExtendLastBlock(ColliderRecord r)
    {
        if (r.Pieces.Count == 0) return false;
        var last = r.Pieces[^1];
        // A block starting at 32 with 8 points grows to 17 once the chain has 60; the remaining
        // segments need new blocks from point 48. The count is also unchanged when no point was
        // added.
        int count = Math.Min(ChainBlockSegments, r.PointCount - 1 - last.Start) + 1;
        if (count == last.Count) return false;
        last.Count = count;
        return true;
    }

    private static void BuildPolygon(ColliderRecord r, PolygonCollider2D p, Vector2 scale, Log log)
    {
        var outline = new List<Vector2>(p.Points.Length);
        foreach (var v in p.Points)
        {
            var s = v * scale;
            // Repeats are compared after scaling, so corners that a zero scale brings together
            // merge too.
            if (outline.Count == 0 || outline[^1] != s) outline.Add(s);
        }
        while (outline.Count > 1 && outline[^1] == outline[0]) outline.RemoveAt(outline.Count - 1);

        // The span views the list's own storage, so the list must not grow or shrink while it is
        // in use.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(outline);
        // The count is tested first because AllInLine reads the first point.
        if (outline.Count < 3 || AllInLine(span))
        {
            log.Error($"PolygonCollider2D on '{p.Object.Path}' has no area (fewer than three distinct corners, or all in a line); it touches nothing");
            return;
        }
        if (ShapeGeometry.IsConvex(span))
        {
            AddConvex(r, span);
            return;
        }

        var vertices = new Vertices(outline.Count);
        foreach (var v in outline) vertices.Add(new AetherVector2(v.X, v.Y));
        // The Bayazit partition expects counter-clockwise input, while the outline may have either
        // winding.
        vertices.ForceCounterClockWise();
        List<Vertices>? parts = null;
        // A throw is treated like an empty result: both fall back to the hull, which fills in any
        // notches.
        try { parts = Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Bayazit, true, 0.001f); }
        catch (Exception) { parts = null; }

        if (parts == null || parts.Count == 0)
        {
            log.Error($"PolygonCollider2D on '{p.Object.Path}' has an outline that crosses itself and cannot be split; its convex hull is used instead");
            parts = new List<Vertices> { GiftWrap.GetConvexHull(vertices) };
        }
        // Allocated once outside the loop so stack use stays fixed; reuse is fine because
        // AddConvex copies the points into the record.
        Span<Vector2> buffer = stackalloc Vector2[64];
        foreach (var part in parts)
        {
            var pts = part.Count <= buffer.Length ? buffer[..part.Count] : new Vector2[part.Count];
            for (int i = 0; i < part.Count; i++) pts[i] = new Vector2(part[i].X, part[i].Y);
            if (pts.Length >= 3 && MathF.Abs(ShapeGeometry.SignedArea(pts)) >= 1e-9f) AddConvex(r, pts);
        }
    }

    private static bool AllInLine(ReadOnlySpan<Vector2> points)
    {
        var origin = points[0];
        var far = origin;
        foreach (var p in points)
            if (Vector2.DistanceSquared(p, origin) > Vector2.DistanceSquared(far, origin)) far = p;
        var axis = far - origin;
        // The cross product is the axis length times the distance from the line, so a point may
        // stray by a millionth of that length: 0.00001 on an outline 10 long.
        float tolerance = 1e-6f * axis.LengthSquared();
        foreach (var p in points)
            if (MathF.Abs(ShapeGeometry.Cross(axis, p - origin)) > tolerance) return false;
        return true;
    }

    /// <summary>Adds a convex outline counter-clockwise, split into fans of at most <see cref="MaxPieceCorners"/> corners.</summary>
    private static void AddConvex(ColliderRecord r, ReadOnlySpan<Vector2> outline)
    {
        bool reversed = ShapeGeometry.SignedArea(outline) < 0f;
        int n = outline.Length;
        // The outline is passed in because a local function cannot capture a span parameter.
        Vector2 At(ReadOnlySpan<Vector2> o, int i) => reversed ? o[n - 1 - i] : o[i];

        if (n <= MaxPieceCorners)
        {
            int start = r.PointCount;
            for (int i = 0; i < n; i++) r.AddPoint(At(outline, i));
            r.Pieces.Add(new ShapePiece(r, start, n));
            return;
        }
        // Each fan starts at corner 0 and shares an edge with the next one. With 12 corners the
        // pieces are 0, 1 to 7 (8 corners) and 0, 7 to 11 (6 corners).
        for (int first = 1; first < n - 1; first += MaxPieceCorners - 2)
        {
            int last = Math.Min(first + MaxPieceCorners - 2, n - 1);
            int start = r.PointCount;
            r.AddPoint(At(outline, 0));
            for (int i = first; i <= last; i++) r.AddPoint(At(outline, i));
            r.Pieces.Add(new ShapePiece(r, start, last - first + 2));
        }
    }
}
