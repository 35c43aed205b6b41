/*
 * Holds a circle shape, by default 1 across (twice 0.5), in plain fields.
 */
using System.Numerics;

namespace StarTrace.Runtime.Physics2D;

public sealed class CircleCollider2D : Collider2D
{
    public float Radius = 0.5f;
    public Vector2 Offset;
}
