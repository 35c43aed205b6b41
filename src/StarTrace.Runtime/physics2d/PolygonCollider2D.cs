using System.Numerics;

namespace StarTrace.Runtime.Physics2D;

/// <summary>A convex or concave outline in local space; the adapter splits it into convex pieces.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    /// <summary>The outline, in either winding; assigning a new array rebuilds the shape.</summary>
    public Vector2[] Points
    {
        get => _points;
        set { _points = value ?? Array.Empty<Vector2>(); NotifyShapeChanged(); }
    }
}
