using System.Numerics;

namespace StarTrace.Runtime.Physics2D;

/// <summary>A convex or concave outline in local space; the adapter splits it into convex pieces.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    public Vector2[] Points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };
}
