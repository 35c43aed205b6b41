/*
 * Holds a box shape in plain fields, so assigning them runs no code.
 */
using System.Numerics;

namespace StarTrace.Runtime.Physics2D;

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size = Vector2.One;
    public Vector2 Offset;
}
