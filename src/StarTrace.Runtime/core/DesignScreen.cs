using System.Numerics;
using StarTrace.Runtime.Ui;

namespace StarTrace.Runtime;

/// <summary>
/// The screen every layout is made for: 1280×720 design pixels, origin top left, y down, letterboxed into any
/// window. World points map to it through the main camera; a scene without a camera gets the default mapping,
/// which is that of a camera at the origin with the default half-height.
/// </summary>
public static class DesignScreen
{
    public const float Width = 1280f;
    public const float Height = 720f;

    /// <summary>World units from the centre of the screen to its top edge, for a camera that sets nothing and for a scene without one.</summary>
    public const float DefaultHalfHeight = 5f;

    public static Vector2 Size => new(Width, Height);
    public static RectF Rect => new(0f, 0f, Width, Height);

    /// <summary>The colour of the paper the world is drawn on, where the camera sets no other.</summary>
    public static readonly Rgba Paper = new(250, 244, 230);

    public static float PixelsPerUnit(float halfHeight) => Height / (2f * halfHeight);

    /// <summary>A world point seen by a camera at <paramref name="camera"/> showing <paramref name="halfHeight"/> units above its centre.</summary>
    public static Vector2 WorldToScreen(Vector2 world, Vector2 camera, float halfHeight)
    {
        float ppu = PixelsPerUnit(halfHeight);
        return new Vector2(Width / 2f + (world.X - camera.X) * ppu, Height / 2f - (world.Y - camera.Y) * ppu);
    }

    public static Vector2 ScreenToWorld(Vector2 screen, Vector2 camera, float halfHeight)
    {
        float ppu = PixelsPerUnit(halfHeight);
        return new Vector2(camera.X + (screen.X - Width / 2f) / ppu, camera.Y - (screen.Y - Height / 2f) / ppu);
    }

    /// <summary>The mapping of a scene without a camera.</summary>
    public static Vector2 DefaultWorldToScreen(Vector2 world) => WorldToScreen(world, Vector2.Zero, DefaultHalfHeight);

    public static Vector2 DefaultScreenToWorld(Vector2 screen) => ScreenToWorld(screen, Vector2.Zero, DefaultHalfHeight);
}
