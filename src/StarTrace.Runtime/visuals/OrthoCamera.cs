using System.Numerics;

namespace StarTrace.Runtime.Visuals;

/// <summary>
/// An orthographic camera looking down −z: the design screen (1280×720) shows <see cref="HalfHeight"/> world units
/// above and below the camera's position. Screen points are design pixels, origin top left, y down.
/// </summary>
public sealed class OrthoCamera : Component
{
    public const float DesignWidth = 1280f;
    public const float DesignHeight = 720f;

    public float HalfHeight = 5f;
    public bool IsMain = true;
    public Rgba Background = new(250, 244, 230);

    /// <summary>The active main camera (the first active camera marked main, else the first active one). Asked every frame, so it allocates nothing.</summary>
    public static OrthoCamera? Main(World world)
    {
        var cached = world.MainCameraCache;
        if (cached != null && cached.IsActiveAndEnabled && cached.IsMain) return cached;
        var found = world.FindComponent<OrthoCamera>(static c => c.IsMain && c.Enabled) ?? world.FindComponent<OrthoCamera>();
        world.MainCameraCache = found;
        return found;
    }

    public float PixelsPerUnit => DesignHeight / (2f * HalfHeight);

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = Object.Position;
        float ppu = PixelsPerUnit;
        return new Vector3(p.X + (screen.X - DesignWidth / 2f) / ppu, p.Y - (screen.Y - DesignHeight / 2f) / ppu, screen.Z);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var p = Object.Position;
        float ppu = PixelsPerUnit;
        return new Vector2(DesignWidth / 2f + (world.X - p.X) * ppu, DesignHeight / 2f - (world.Y - p.Y) * ppu);
    }

    /// <summary>A ray from the screen point into the scene along +z (depth grows away from the viewer).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var w = ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Ray(new Vector3(w.X, w.Y, Object.Position.Z), Vector3.UnitZ);
    }

    public static Vector2 DefaultScreenToWorld(Vector2 screen)
    {
        const float ppu = DesignHeight / 10f;
        return new Vector2((screen.X - DesignWidth / 2f) / ppu, -(screen.Y - DesignHeight / 2f) / ppu);
    }
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 At(float distance) => Origin + Direction * distance;
}
