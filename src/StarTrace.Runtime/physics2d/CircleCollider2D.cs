using System.Numerics;

namespace StarTrace.Runtime.Physics2D;

public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;
    private Vector2 _offset;

    /// <summary>Radius in local units; a non-uniform scale uses its larger axis.</summary>
    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; NotifyShapeChanged(); }
    }

    public Vector2 Offset
    {
        get => _offset;
        set { if (_offset == value) return; _offset = value; NotifyShapeChanged(); }
    }
}
