using Raylib_cs;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Desktop.Drawing;

/// <summary>Thick polylines with round joins and caps: a band for each segment and a disc at each point.</summary>
internal static class Strokes
{
    public static void Draw(LineRenderer line, in WorldView view)
    {
        var points = line.Positions;
        if (points.Count == 0) return;
        float thick = MathF.Max(1f, line.Width * view.PixelsPerUnit);
        float radius = thick / 2f;
        var color = line.Color.ToRaylib();
        var previous = view.ToDesign(points[0]);
        Raylib.DrawCircleV(previous, radius, color);
        for (int i = 1; i < points.Count; i++)
        {
            var p = view.ToDesign(points[i]);
            Raylib.DrawLineEx(previous, p, thick, color);
            Raylib.DrawCircleV(p, radius, color);
            previous = p;
        }
    }
}
