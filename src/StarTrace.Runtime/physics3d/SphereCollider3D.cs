namespace StarTrace.Runtime.Physics3D;

/// <summary>A sphere of <see cref="Radius"/>, scaled by the largest of the object's scale factors.</summary>
public sealed class SphereCollider3D : Collider3D
{
    public float Radius = 0.5f;

    internal override Shape3D WorldShape()
    {
        var s = WorldScale();
        return Shape3D.Sphere(WorldCenter(), Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
