using System.Numerics;
using Raylib_cs;
using StarTrace.Runtime;
using StarTrace.Runtime.Ui;

namespace StarTrace.Desktop.Drawing;

/// <summary>The turning mark in the bottom right corner while a scene loads in the background; the renderer draws it above everything.</summary>
internal static class LoadingMark
{
    public static readonly RectF Bounds = new(DesignScreen.Width - 72f, DesignScreen.Height - 72f, 56f, 56f);

    public static void Draw(double now)
    {
        float start = (float)(now * 360.0 % 360.0);
        var centre = new Vector2(DesignScreen.Width - 44f, DesignScreen.Height - 44f);
        Raylib.DrawCircleV(centre, 26f, new Color(255, 255, 255, 200));
        Raylib.DrawRing(centre, 13f, 20f, start, start + 270f, 32, new Color(70, 110, 220, 255));
    }
}
