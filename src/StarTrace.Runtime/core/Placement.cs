using System.Numerics;

namespace StarTrace.Runtime;

/// <summary>Local placement of a scene object relative to its parent: position (z is depth), rotation about z in degrees, scale.</summary>
public struct Placement
{
    public Vector3 Position;
    public float Rotation;
    public Vector3 Scale;

    public Placement(Vector3 position, float rotation, Vector3 scale)
    {
        Position = position;
        Rotation = rotation;
        Scale = scale;
    }

    public static Placement Identity => new(Vector3.Zero, 0f, Vector3.One);

    /// <summary>Maps a point given in this placement's local space into the parent's space.</summary>
    public readonly Vector3 Apply(Vector3 local)
    {
        var scaled = local * Scale;
        float rad = Rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        return new Vector3(
            scaled.X * cos - scaled.Y * sin + Position.X,
            scaled.X * sin + scaled.Y * cos + Position.Y,
            scaled.Z + Position.Z);
    }

    /// <summary>The inverse of <see cref="Apply"/>: a point of the parent's space in this placement's local space (a zero scale maps to 0).</summary>
    public readonly Vector3 InverseApply(Vector3 parent)
    {
        var d = parent - Position;
        float rad = -Rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        return new Vector3(Div(d.X * cos - d.Y * sin, Scale.X), Div(d.X * sin + d.Y * cos, Scale.Y), Div(d.Z, Scale.Z));

        static float Div(float a, float b) => b == 0f ? 0f : a / b;
    }
}
