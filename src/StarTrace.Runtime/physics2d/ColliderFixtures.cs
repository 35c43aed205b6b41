using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using static StarTrace.Runtime.Physics2D.EngineMath;
using Vector2 = System.Numerics.Vector2;

namespace StarTrace.Runtime.Physics2D;

/// <summary>Gives the pieces <see cref="ColliderShapes"/> cut the engine's fixtures, and takes them away again.</summary>
internal static class ColliderFixtures
{
    private const float Density = 1f;
    private const float SmallestRadius = 1e-3f;

    public static void Create(ShapePiece piece)
    {
        var r = piece.Owner;
        if (r.IsChain)
        {
            CreateBlockMarker(piece);
            return;
        }
        var local = piece.LocalPoints;
        Shape shape;
        try
        {
            shape = local.Length == 1
                ? new CircleShape(MathF.Max(r.Radius, SmallestRadius), Density) { Position = ToEngine(local[0]) }
                : new PolygonShape(ToVertices(local), Density);
        }
        catch (Exception)
        {
            // A sliver the engine refuses still needs a place in the broad phase; the exact test uses the real outline.
            shape = Enclosing(local, Density);
        }
        AddTagged(piece, shape, r.IsTrigger);
    }

    /// <summary>
    /// A chain block's fixture is only its place in the broad phase: a box round its segments that never makes engine
    /// contacts and weighs nothing. Bodies meet the block through its solid segments (<see cref="AddSolid"/>).
    /// </summary>
    private static void CreateBlockMarker(ShapePiece piece)
    {
        var local = piece.LocalPoints;
        var min = local[0];
        var max = local[0];
        foreach (var p in local)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var grow = new Vector2(MathF.Max(piece.Owner.Radius, SmallestRadius));
        min -= grow;
        max += grow;
        var corners = new Vertices(4)
        {
            ToEngine(min), ToEngine(new Vector2(max.X, min.Y)), ToEngine(max), ToEngine(new Vector2(min.X, max.Y)),
        };
        Shape shape;
        try { shape = new PolygonShape(corners, 0f); }
        catch (Exception) { shape = Enclosing(local, 0f); }
        AddTagged(piece, shape, sensor: true);
    }

    private static void AddTagged(ShapePiece piece, Shape shape, bool sensor)
    {
        var fixture = new Fixture(shape) { Tag = piece, IsSensor = sensor };
        piece.Owner.Body.Engine.Add(fixture);
        // Sensors never push: the engine need not pair them with anything, overlaps are found by the adapter.
        if (sensor) fixture.CollidesWith = Category.None;
        piece.Fixture = fixture;
    }

    /// <summary>A chain block that grew is given a marker round all its segments.</summary>
    public static void ReplaceMarker(ShapePiece piece)
    {
        RemoveTagged(piece);
        CreateBlockMarker(piece);
    }

    public static void RemoveAll(ColliderRecord r)
    {
        // Back to front: the engine's list then has nothing to shift.
        for (int i = r.Pieces.Count - 1; i >= 0; i--)
        {
            RemoveSolid(r.Pieces[i]);
            RemoveTagged(r.Pieces[i]);
        }
        r.Pieces.Clear();
    }

    private static void RemoveTagged(ShapePiece piece)
    {
        var f = piece.Fixture;
        if (f == null) return;
        var engine = piece.Owner.Body.Engine;
        if (f.Body == engine) engine.Remove(f);
        f.Tag = null; // see AetherPhysics2D.RemoveBody: freed tree nodes keep their fixture
        piece.Fixture = null;
    }

    // ---- a chain block's solid segments ----------------------------------------------------------

    /// <summary>Gives every segment of the block an engine segment that bodies rest on and roll along.</summary>
    public static void AddSolid(ShapePiece block)
    {
        block.Solid ??= new Fixture?[ColliderShapes.ChainBlockSegments];
        for (int k = 0; k < block.Count - 1; k++) AddSolidSegment(block, k);
    }

    /// <summary>Gives a block that has solid segments the ones for the segments it took in since.</summary>
    public static void GrowSolid(ShapePiece block)
    {
        if (block.Solid == null) return;
        for (int k = 0; k < block.Count - 1; k++)
            if (block.Solid[k] == null) AddSolidSegment(block, k);
    }

    public static void RemoveSolid(ShapePiece block)
    {
        var solid = block.Solid;
        if (solid == null) return;
        var engine = block.Owner.Body.Engine;
        foreach (var f in solid)
            if (f != null && f.Body == engine) engine.Remove(f);
        block.Solid = null;
    }

    private static void AddSolidSegment(ShapePiece block, int k)
    {
        var part = block.Part(k);
        if (part.IsEmpty || block.Solid![k] != null) return;
        var edge = new EdgeShape(ToEngine(part[0]), ToEngine(part[1]));
        // The engine keeps a thin skin on every edge; the chain's own thickness is used where it is larger.
        edge.Radius = MathF.Max(block.Owner.Radius, nkast.Aether.Physics2D.Settings.PolygonRadius);
        SetNeighbours(edge, block.Owner, block.Start + k);
        // Untagged: the adapter's own searches find the block by its marker and test its segments exactly.
        var fixture = new Fixture(edge);
        block.Owner.Body.Engine.Add(fixture);
        block.Solid[k] = fixture;
    }

    /// <summary>Segment <paramref name="i"/> of the chain has a new neighbour after it: its solid segment, if any, learns of it.</summary>
    public static void NeighbourAdded(ColliderRecord r, int i)
    {
        // The segment is always in one of the last blocks.
        for (int b = r.Pieces.Count - 1; b >= 0; b--)
        {
            var block = r.Pieces[b];
            int k = i - block.Start;
            if (k < 0 || k >= block.Count - 1) continue;
            if (block.Solid?[k]?.Shape is EdgeShape edge) SetNeighbours(edge, r, i);
            return;
        }
    }

    /// <summary>Gives a chain segment its neighbours' far ends, so bodies roll across joints without catching.</summary>
    private static void SetNeighbours(EdgeShape edge, ColliderRecord r, int i)
    {
        var pts = r.Points;
        int count = r.PointCount;
        if (i > 0 && pts[i - 1] != pts[i])
        {
            edge.Vertex0 = ToEngine(pts[i - 1]);
            edge.HasVertex0 = true;
        }
        if (i + 2 < count && pts[i + 2] != pts[i + 1])
        {
            edge.Vertex3 = ToEngine(pts[i + 2]);
            edge.HasVertex3 = true;
        }
    }

    private static CircleShape Enclosing(ReadOnlySpan<Vector2> local, float density)
    {
        var centre = Vector2.Zero;
        foreach (var p in local) centre += p;
        centre /= local.Length;
        float radius = SmallestRadius;
        foreach (var p in local) radius = MathF.Max(radius, Vector2.Distance(p, centre));
        return new CircleShape(radius, density) { Position = ToEngine(centre) };
    }
}
