using System.Numerics;

namespace StarTrace.Runtime.Physics2D;

/// <summary>An object's world placement as the physics sees it: position in the plane, depth, rotation (degrees), scale.</summary>
internal readonly struct Pose2D
{
    public readonly Vector2 Position;
    public readonly float Depth;
    public readonly float Rotation;
    public readonly Vector2 Scale;

    private Pose2D(Vector3 position, float rotation, Vector3 scale)
    {
        Position = new Vector2(position.X, position.Y);
        Depth = position.Z;
        Rotation = rotation;
        Scale = new Vector2(scale.X, scale.Y);
    }

    /// <summary>Composes the parent chain once, the same way the object's own world position, rotation and scale do.</summary>
    public static Pose2D Of(SceneObject obj)
    {
        var own = obj.Placement;
        var p = own.Position;
        float r = own.Rotation;
        var s = own.Scale;
        for (var a = obj.Parent; a != null; a = a.Parent)
        {
            var pl = a.Placement;
            p = pl.Apply(p);
            r += pl.Rotation;
            s *= pl.Scale;
        }
        return new Pose2D(p, r, s);
    }

    /// <summary>True when the body would stand differently; depth plays no part in the plane.</summary>
    public bool PlacesLike(in Pose2D other) =>
        Position == other.Position && Rotation == other.Rotation && Scale == other.Scale;

    public float RotationRadians => Rotation * (MathF.PI / 180f);

    /// <summary>Moves the object so that its world position and rotation become the given ones; its depth and scale stay.</summary>
    public static void Write(SceneObject obj, Vector2 worldPosition, float worldRotationDegrees)
    {
        var pl = obj.Placement;
        if (obj.Parent == null)
        {
            pl.Position = new Vector3(worldPosition, pl.Position.Z);
            pl.Rotation = worldRotationDegrees;
        }
        else
        {
            var local = ToLocal(obj.Parent, new Vector3(worldPosition, 0f));
            pl.Position = new Vector3(local.X, local.Y, pl.Position.Z);
            pl.Rotation = worldRotationDegrees - Of(obj.Parent).Rotation;
        }
        obj.Placement = pl;
    }

    /// <summary>A world point in the space of <paramref name="frame"/>'s children, without building a list of the chain.</summary>
    private static Vector3 ToLocal(SceneObject frame, Vector3 world)
    {
        var p = frame.Parent == null ? world : ToLocal(frame.Parent, world);
        var pl = frame.Placement;
        var d = p - pl.Position;
        float rad = -pl.Rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        return new Vector3(Div(d.X * cos - d.Y * sin, pl.Scale.X), Div(d.X * sin + d.Y * cos, pl.Scale.Y), Div(d.Z, pl.Scale.Z));

        static float Div(float a, float b) => b == 0f ? 0f : a / b;
    }
}
