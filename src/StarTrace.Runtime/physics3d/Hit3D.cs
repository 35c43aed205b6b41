using System.Numerics;

namespace StarTrace.Runtime.Physics3D;

/// <summary>What a ray or sphere cast met first: the collider, the distance along the ray and the point there (the cast sphere's centre for a sphere cast).</summary>
public readonly record struct Hit3D(Collider3D? Collider, float Distance, Vector3 Point)
{
    public SceneObject? Object => Collider?.Object;
}
