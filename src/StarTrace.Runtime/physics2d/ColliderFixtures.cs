using nkast.Aether.Physics2D.Collision.Shapes;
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
        var local = piece.LocalPoints;
        Shape shape;
        try
        {
            shape = local.Length switch
            {
                1 => new CircleShape(MathF.Max(r.Radius, SmallestRadius), Density) { Position = ToEngine(local[0]) },
                2 => Segment(local[0], local[1], r.Radius),
                _ => new PolygonShape(ToVertices(local), Density),
            };
        }
        catch (Exception)
        {
            // A sliver the engine refuses still needs a place in the broad phase; the exact test uses the real outline.
            shape = Enclosing(local);
        }
        var fixture = new Fixture(shape) { Tag = piece, IsSensor = r.IsTrigger };
        r.Body.Engine.Add(fixture);
        // Triggers never push: the engine need not pair them with anything, overlaps are found by the adapter.
        if (r.IsTrigger) fixture.CollidesWith = Category.None;
        piece.Fixture = fixture;
        if (r.IsChain) SetNeighbours(piece);
    }

    public static void RemoveAll(ColliderRecord r)
    {
        var engine = r.Body.Engine;
        // Back to front: the engine's list then has nothing to shift.
        for (int i = r.Pieces.Count - 1; i >= 0; i--)
        {
            var f = r.Pieces[i].Fixture;
            if (f != null && f.Body == engine) engine.Remove(f);
            if (f != null) f.Tag = null; // see AetherPhysics2D.RemoveBody: freed tree nodes keep their fixture
            r.Pieces[i].Fixture = null;
        }
        r.Pieces.Clear();
    }

    /// <summary>Gives a chain segment its neighbours' far ends, so bodies roll across joints without catching.</summary>
    public static void SetNeighbours(ShapePiece piece)
    {
        if (piece.Fixture?.Shape is not EdgeShape edge) return;
        var pts = piece.Owner.Points;
        int i = piece.Start, count = piece.Owner.PointCount;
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

    private static EdgeShape Segment(Vector2 a, Vector2 b, float radius)
    {
        var edge = new EdgeShape(ToEngine(a), ToEngine(b));
        // The engine keeps a thin skin on every edge; the chain's own thickness is used where it is larger.
        edge.Radius = MathF.Max(radius, nkast.Aether.Physics2D.Settings.PolygonRadius);
        return edge;
    }

    private static CircleShape Enclosing(ReadOnlySpan<Vector2> local)
    {
        var centre = Vector2.Zero;
        foreach (var p in local) centre += p;
        centre /= local.Length;
        float radius = SmallestRadius;
        foreach (var p in local) radius = MathF.Max(radius, Vector2.Distance(p, centre));
        return new CircleShape(radius, Density) { Position = ToEngine(centre) };
    }
}
