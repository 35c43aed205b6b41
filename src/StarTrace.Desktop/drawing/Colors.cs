/*
 * Converts the runtime's colours to raylib's, optionally faded or darkened on the way.
 */
using Raylib_cs;
using StarTrace.Runtime;

namespace StarTrace.Desktop.Drawing;

internal static class Colors
{
    public static Color ToRaylib(this Rgba c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Alpha 0.5 on A 255 gives 127.5, cut to 127; clamping keeps the byte cast in range.
    /// </summary>
    public static Color Faded(this Rgba c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0f, 255f));

    /// <summary>A darker shade, for a button held down.</summary>
    public static Color Darker(this Rgba c, float factor) =>
        new((byte)(c.R * factor), (byte)(c.G * factor), (byte)(c.B * factor), c.A);
}
