using System.Numerics;
using StarTrace.Runtime;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Desktop.Drawing;

/// <summary>World units to design pixels through the main camera (y up in the world, down on screen).</summary>
internal readonly record struct WorldView(float CameraX, float CameraY, float PixelsPerUnit)
{
    public static WorldView Of(OrthoCamera? camera)
    {
        if (camera == null) return new WorldView(0f, 0f, DesignScreen.PixelsPerUnit(DesignScreen.DefaultHalfHeight));
        var p = camera.Object.Position;
        return new WorldView(p.X, p.Y, camera.PixelsPerUnit);
    }

    public Vector2 ToDesign(Vector3 world) => new(
        DesignScreen.Width / 2f + (world.X - CameraX) * PixelsPerUnit,
        DesignScreen.Height / 2f - (world.Y - CameraY) * PixelsPerUnit);

    public Vector2 ToDesign(Vector2 world) => ToDesign(new Vector3(world, 0f));
}
