namespace StarTrace.Runtime.Physics2D;

public enum BodyKind { Static, Kinematic, Dynamic }

/// <summary>Makes its object's colliders one physical body. Without it, colliders are fixed in place (static).</summary>
public sealed class Body2D : Component
{
    private BodyKind _kind = BodyKind.Static;

    public float GravityScale = 1f;
    public float Mass = 1f;
    public bool FixedRotation;

    public BodyKind Kind
    {
        get => _kind;
        set
        {
            if (_kind == value) return;
            _kind = value;
            Object?.World.Physics2D?.BodyChanged(this);
        }
    }

    public object? Handle { get; set; }
}
