using System.Numerics;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Runtime.Physics3D;

/// <summary>A box (centre and half extents along the axes) or a sphere, in world space, with the tests picking needs.</summary>
internal readonly record struct Shape3D(bool IsSphere, Vector3 Centre, Vector3 Half, float Radius)
{
    public static Shape3D Box(Vector3 centre, Vector3 half) => new(false, centre, half, 0f);
    public static Shape3D Sphere(Vector3 centre, float radius) => new(true, centre, Vector3.Zero, radius);

    public Vector3 Min => Centre - Half;
    public Vector3 Max => Centre + Half;

    /// <summary>Distance from a point to the shape; 0 inside.</summary>
    public float DistanceTo(Vector3 p)
    {
        if (IsSphere) return MathF.Max(0f, Vector3.Distance(p, Centre) - Radius);
        return Vector3.Distance(p, Vector3.Clamp(p, Min, Max));
    }

    public bool Overlaps(in Shape3D other)
    {
        if (IsSphere && other.IsSphere) return Vector3.Distance(Centre, other.Centre) <= Radius + other.Radius;
        if (IsSphere) return other.DistanceTo(Centre) <= Radius;
        if (other.IsSphere) return DistanceTo(other.Centre) <= other.Radius;
        var (a0, a1, b0, b1) = (Min, Max, other.Min, other.Max);
        return a0.X <= b1.X && b0.X <= a1.X && a0.Y <= b1.Y && b0.Y <= a1.Y && a0.Z <= b1.Z && b0.Z <= a1.Z;
    }

    /// <summary>
    /// The first distance along the ray (direction of unit length, from 0 on) at which a sphere of
    /// <paramref name="radius"/> centred on the ray touches the shape; radius 0 is a plain ray. None on a miss.
    /// </summary>
    public float? Cast(in Ray ray, float radius)
    {
        if (IsSphere) return RaySphere(ray, Centre, Radius + radius);
        // Within the box grown by the radius on every side, the swept sphere may still miss near the grown
        // corners and edges. The distance from a point on the ray to the box is convex along the ray, so its
        // smallest value and then the first point within reach are found by search.
        if (RayBox(ray, Min - new Vector3(radius), Max + new Vector3(radius)) is not var (enter, exit)) return null;
        if (radius <= 0f) return enter;
        if (DistanceTo(ray.At(enter)) <= radius) return enter;
        float lo = enter, hi = exit;
        for (int i = 0; i < 60; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            if (DistanceTo(ray.At(m1)) <= DistanceTo(ray.At(m2))) hi = m2; else lo = m1;
        }
        float nearest = (lo + hi) / 2f;
        if (DistanceTo(ray.At(nearest)) > radius) return null;
        lo = enter; hi = nearest;
        for (int i = 0; i < 40; i++)
        {
            float mid = (lo + hi) / 2f;
            if (DistanceTo(ray.At(mid)) <= radius) hi = mid; else lo = mid;
        }
        return hi;
    }

    private static float? RaySphere(in Ray ray, Vector3 centre, float r)
    {
        var oc = ray.Origin - centre;
        float b = Vector3.Dot(oc, ray.Direction);
        float c = oc.LengthSquared() - r * r;
        if (c <= 0f) return 0f;                      // starts inside
        float disc = b * b - c;
        if (b > 0f || disc < 0f) return null;        // pointing away, or passing by
        return -b - MathF.Sqrt(disc);
    }

    private static (float Enter, float Exit)? RayBox(in Ray ray, Vector3 min, Vector3 max)
    {
        float enter = 0f, exit = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = ray.Origin[axis], d = ray.Direction[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return null;
                continue;
            }
            float t0 = (lo - o) / d, t1 = (hi - o) / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit) return null;
        }
        return (enter, exit);
    }
}
