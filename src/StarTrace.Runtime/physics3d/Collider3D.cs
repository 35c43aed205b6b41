using System.Numerics;

namespace StarTrace.Runtime.Physics3D;

/// <summary>
/// Base of the 3D colliders that picking rays find and triggers notice. A trigger is told once when another
/// collider starts to overlap it, and again only after that one has left. Shapes stay upright: the object's
/// position and scale apply, its rotation does not.
/// </summary>
public abstract class Collider3D : Component
{
    public bool IsTrigger;

    /// <summary>The shape's centre in the object's own space.</summary>
    public Vector3 Center;

    protected override void OnActivate() => World.Physics3D.Attach(this);
    protected override void OnDeactivate() => World.Physics3D.Detach(this);
    protected override void OnDestroyed() => World.Physics3D.Detach(this);

    /// <summary>The shape in world space as it stands now.</summary>
    internal abstract Shape3D WorldShape();

    private protected Vector3 WorldCenter() => Object.TransformPoint(Center);

    private protected Vector3 WorldScale()
    {
        var s = Object.WorldScale;
        return new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
    }
}
