/*
 * Holds a box's size and local centre offset, and asks the physics adapter for a rebuild only when
 * a set really changes one.
 */
using System.Numerics;

namespace StarTrace.Runtime.Physics2D;

public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;
    private Vector2 _offset;

    public Vector2 Size
    {
        get => _size;
        set { if (_size == value) return; _size = value; NotifyShapeChanged(); }
    }

    public Vector2 Offset
    {
        get => _offset;
        set { if (_offset == value) return; _offset = value; NotifyShapeChanged(); }
    }
}
