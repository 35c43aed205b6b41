using System.Numerics;
using Raylib_cs;

namespace StarTrace.Desktop.Drawing;

/// <summary>
/// Quads into raylib's batch through a shader, each corner carrying its place across the shape as texture
/// coordinates: (±1, ±1) at the corners of a disc's square, (0, ±1) on the two sides of a band. The smooth shapes and
/// the crayon strokes both draw this way; their shaders turn that place into a soft edge.
/// </summary>
internal static class Quads
{
    /// <summary>Starts a run of quads in one colour; <paramref name="texture"/> is what the shader samples.</summary>
    public static void Begin(Shader shader, uint texture, Color color)
    {
        Raylib.BeginShaderMode(shader);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
    }

    public static void End()
    {
        Rlgl.End();
        // Quads wind either way: the batch must be drawn while culling is still off.
        Rlgl.DrawRenderBatchActive();
        GlQueue.Drawn();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndShaderMode();
    }

    /// <summary>The square round an ellipse (a disc when the radii match).</summary>
    public static void Disc(Vector2 c, float rx, float ry)
    {
        Rlgl.CheckRenderBatchLimit(4);
        GlQueue.Added(1);
        Corner(new Vector2(c.X - rx, c.Y - ry), -1f, -1f);
        Corner(new Vector2(c.X - rx, c.Y + ry), -1f, 1f);
        Corner(new Vector2(c.X + rx, c.Y + ry), 1f, 1f);
        Corner(new Vector2(c.X + rx, c.Y - ry), 1f, -1f);
    }

    /// <summary>A piece of band: its start's two sides, then its end's, the side marked 1 first at the start.</summary>
    public static void Band(Vector2 startOuter, Vector2 startInner, Vector2 endInner, Vector2 endOuter)
    {
        Rlgl.CheckRenderBatchLimit(4);
        GlQueue.Added(1);
        Corner(startOuter, 0f, 1f);
        Corner(startInner, 0f, -1f);
        Corner(endInner, 0f, -1f);
        Corner(endOuter, 0f, 1f);
    }

    private static void Corner(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
