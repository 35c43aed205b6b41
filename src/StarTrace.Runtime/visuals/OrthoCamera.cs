using System.Numerics;

namespace StarTrace.Runtime.Visuals;

/// <summary>
/// An orthographic camera looking down −z: the <see cref="DesignScreen"/> shows <see cref="HalfHeight"/> world units
/// above and below the camera's position. Screen points are design pixels, origin top left, y down.
/// </summary>
public sealed class OrthoCamera : Component
{
    public float HalfHeight = DesignScreen.DefaultHalfHeight;
    public bool IsMain = true;
    public Rgba Background = DesignScreen.Paper;

    /// <summary>The active main camera (the first active camera marked main, else the first active one). Asked every frame, so it allocates nothing.</summary>
    public static OrthoCamera? Main(World world)
    {
        var cached = world.MainCameraCache;
        if (cached != null && cached.IsActiveAndEnabled && cached.IsMain) return cached;
        var found = world.FindComponent<OrthoCamera>(static c => c.IsMain && c.Enabled) ?? world.FindComponent<OrthoCamera>();
        world.MainCameraCache = found;
        return found;
    }

    // The world's cache is refreshed when asked; a camera gone with its scene must not wait there to be replaced.
    protected override void OnDestroyed()
    {
        if (World.MainCameraCache == this) World.MainCameraCache = null;
    }

    public float PixelsPerUnit => DesignScreen.PixelsPerUnit(HalfHeight);

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var w = DesignScreen.ScreenToWorld(new Vector2(screen.X, screen.Y), Centre, HalfHeight);
        return new Vector3(w, screen.Z);
    }

    public Vector2 WorldToScreenPoint(Vector3 world) => DesignScreen.WorldToScreen(new Vector2(world.X, world.Y), Centre, HalfHeight);

    private Vector2 Centre
    {
        get
        {
            var p = Object.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>
    /// A ray from the screen point into the scene along +z (depth grows away from the viewer); the drag-and-drop
    /// answers cast it into the 3D picking layer.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var w = ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Ray(new Vector3(w.X, w.Y, Object.Position.Z), Vector3.UnitZ);
    }
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 At(float distance) => Origin + Direction * distance;
}
