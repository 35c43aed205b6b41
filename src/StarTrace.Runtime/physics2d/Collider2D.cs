namespace StarTrace.Runtime.Physics2D;

/// <summary>
/// Base of the 2D colliders. A trigger collider reports overlaps with every other collider it touches,
/// after each fixed step, for as long as they touch (to the components of both objects).
/// </summary>
public abstract class Collider2D : Component
{
    private bool _isTrigger;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            NotifyShapeChanged();
        }
    }

    /// <summary>Adapter-owned state (the engine's body); opaque to everything else.</summary>
    public object? Handle { get; set; }

    protected override void OnActivate() => World.Physics2D?.Attach(this);
    protected override void OnDeactivate() => World.Physics2D?.Detach(this);
    protected override void OnDestroyed() => World.Physics2D?.Detach(this);

    /// <summary>Tells the physics adapter that the shape changed and must be rebuilt.</summary>
    /// <remarks>A collider still being configured before it joins an object has no world to tell yet.</remarks>
    protected void NotifyShapeChanged() => Object?.World.Physics2D?.ShapeChanged(this);
}
