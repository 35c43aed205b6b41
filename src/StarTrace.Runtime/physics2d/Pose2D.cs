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

    /// <summary>The object's <see cref="SceneObject.WorldPlacement"/>, seen in the plane.</summary>
    public static Pose2D Of(SceneObject obj)
    {
        var world = obj.WorldPlacement;
        return new Pose2D(world.Position, world.Rotation, world.Scale);
    }

    /// <summary>True when the body would stand the same in the plane: same position, rotation and scale; depth plays no part.</summary>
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
            var local = obj.Parent.InverseTransformPoint(new Vector3(worldPosition, 0f));
            pl.Position = new Vector3(local.X, local.Y, pl.Position.Z);
            pl.Rotation = worldRotationDegrees - obj.Parent.WorldRotation;
        }
        obj.Placement = pl;
    }
}
