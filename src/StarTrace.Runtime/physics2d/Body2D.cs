namespace StarTrace.Runtime.Physics2D;

public enum BodyKind { Static, Kinematic, Dynamic }

/// <summary>
/// Makes its object's colliders one physical body. Without it, colliders are fixed in place (static).
/// Static and kinematic bodies follow their object's placement; a dynamic body is moved by the simulation,
/// which writes its position and rotation back to the object after each fixed step.
/// </summary>
public sealed class Body2D : Component
{
    private BodyKind _kind = BodyKind.Static;

    /// <summary>Multiplies the world's gravity for this body; read at every fixed step.</summary>
    public float GravityScale = 1f;

    /// <summary>Mass of a dynamic body; 0 or less keeps the mass its shapes give it. Read at every fixed step.</summary>
    public float Mass = 1f;

    /// <summary>Keeps a dynamic body from turning; read at every fixed step.</summary>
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

    /// <summary>Adapter-owned state; opaque to everything else.</summary>
    public object? Handle { get; set; }

    // The colliders of the object may have been attached before this component became active (or after it left).
    protected override void OnActivate() => World.Physics2D?.BodyChanged(this);
    protected override void OnDeactivate() => World.Physics2D?.BodyChanged(this);
    protected override void OnDestroyed() => World.Physics2D?.BodyChanged(this);
}
