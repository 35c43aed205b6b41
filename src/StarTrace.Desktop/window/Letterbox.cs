using System.Numerics;
using StarTrace.Runtime;

namespace StarTrace.Desktop.Window;

/// <summary>
/// The one place where window pixels and design pixels meet: the <see cref="DesignScreen"/> is
/// scaled to fit the window whole, centred, with bars on the two sides that are left over.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, int WindowWidth, int WindowHeight)
{
    public static Letterbox For(int windowWidth, int windowHeight)
    {
        int w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float scale = MathF.Min(w / DesignScreen.Width, h / DesignScreen.Height);
        return new Letterbox(scale, (w - DesignScreen.Width * scale) / 2f, (h - DesignScreen.Height * scale) / 2f, w, h);
    }

    public Vector2 ToDesign(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Vector2 ToWindow(Vector2 design) => new(OffsetX + design.X * Scale, OffsetY + design.Y * Scale);

    /// <summary>The design area in whole window pixels: where the scene is drawn, and the size of its ink layer.</summary>
    public (int X, int Y, int Width, int Height) Viewport
    {
        get
        {
            int x = (int)MathF.Round(OffsetX), y = (int)MathF.Round(OffsetY);
            int w = Math.Max(1, (int)MathF.Round(DesignScreen.Width * Scale)), h = Math.Max(1, (int)MathF.Round(DesignScreen.Height * Scale));
            return (x, y, w, h);
        }
    }
}
