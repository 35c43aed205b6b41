using System.Numerics;

namespace StarTrace.Runtime.Physics3D;

/// <summary>An upright box, <see cref="Size"/> across in the object's own units.</summary>
public sealed class BoxCollider3D : Collider3D
{
    public Vector3 Size = Vector3.One;

    internal override Shape3D WorldShape() => Shape3D.Box(WorldCenter(), Size * WorldScale() / 2f);
}
