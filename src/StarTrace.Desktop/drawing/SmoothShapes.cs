using System.Numerics;
using Raylib_cs;

namespace StarTrace.Desktop.Drawing;

/// <summary>
/// Discs, ellipses, rings, rounded panels and plain thick lines with smooth edges on any GL, without
/// multisampling (which software GL pays for on every pixel of every frame). Each shape is drawn as quads whose
/// corners carry their place across the shape (0 in the middle, 1 on the edge); a small shader fades the last
/// pixel of the edge by how fast that value changes on screen, so the edge is one soft pixel at any size.
/// Where the shader cannot be made, raylib's own shapes stand in.
/// </summary>
internal sealed class SmoothShapes : IDisposable
{
    /// <summary>The vertex stage of the smooth shapes and the crayon strokes: it also hands on the page position, for the crayon's grain.</summary>
    internal const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 pagePos;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            pagePos = vertexPosition.xy;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float d = length(fragTexCoord);
            float edge = clamp((1.0 - d) / max(fwidth(d), 1e-4), 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * edge) * colDiffuse;
        }
        """;

    private readonly Shader _shader;
    private readonly bool _smooth;
    private readonly Vector2[] _ring = new Vector2[97];

    public SmoothShapes()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _smooth = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
    }

    /// <summary>A filled ellipse (a disc when the radii match) around a centre.</summary>
    public void Disc(Vector2 c, float rx, float ry, Color color)
    {
        if (!_smooth)
        {
            if (rx == ry) Raylib.DrawCircleV(c, rx, color);
            else Raylib.DrawEllipse((int)c.X, (int)c.Y, rx, ry, color);
            return;
        }
        Begin(color);
        Quads.Disc(c, rx + 0.5f, ry + 0.5f);
        Quads.End();
    }

    /// <summary>A ring between an inner and an outer radius.</summary>
    public void Ring(Vector2 c, float inner, float outer, Color color)
    {
        if (!_smooth)
        {
            Raylib.DrawRing(c, inner, outer, 0f, 360f, 48, color);
            return;
        }
        int n = Math.Clamp((int)(outer / 1.5f), 24, _ring.Length - 1);
        for (int i = 0; i <= n; i++)
        {
            float a = i * 2f * MathF.PI / n;
            _ring[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        // Across the band the shader's value runs from -1 (inside) to 1 (outside): both edges are soft.
        float mid = (inner + outer) / 2f, half = (outer - inner) / 2f + 0.5f;
        Begin(color);
        for (int i = 0; i < n; i++)
            Quads.Band(c + _ring[i] * (mid + half), c + _ring[i] * (mid - half), c + _ring[i + 1] * (mid - half), c + _ring[i + 1] * (mid + half));
        Quads.End();
    }

    /// <summary>A rectangle with round corners; roundness 1 makes the short sides half circles.</summary>
    public void RoundedRect(Rectangle r, float roundness, Color color)
    {
        float radius = Math.Clamp(roundness, 0f, 1f) * MathF.Min(r.Width, r.Height) / 2f;
        // Translucent panels would show where the pieces overlap; raylib's shape has none.
        if (!_smooth || color.A != 255 || radius < 1f)
        {
            Raylib.DrawRectangleRounded(r, Math.Clamp(roundness, 0f, 1f), 12, color);
            return;
        }
        // Straight sides are on the pixel grid and need no softening: two crossing bars, and a disc in each corner.
        Raylib.DrawRectangleRec(new Rectangle(r.X + radius, r.Y, r.Width - 2f * radius, r.Height), color);
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y + radius, r.Width, r.Height - 2f * radius), color);
        Begin(color);
        Quads.Disc(new Vector2(r.X + radius, r.Y + radius), radius + 0.5f, radius + 0.5f);
        Quads.Disc(new Vector2(r.X + r.Width - radius, r.Y + radius), radius + 0.5f, radius + 0.5f);
        Quads.Disc(new Vector2(r.X + radius, r.Y + r.Height - radius), radius + 0.5f, radius + 0.5f);
        Quads.Disc(new Vector2(r.X + r.Width - radius, r.Y + r.Height - radius), radius + 0.5f, radius + 0.5f);
        Quads.End();
    }

    /// <summary>A panel: square corners at roundness 0 or when too small to round, otherwise <see cref="RoundedRect"/>.</summary>
    public void Panel(Rectangle r, float roundness, Color color)
    {
        if (roundness <= 0f || r.Width < 2f || r.Height < 2f) Raylib.DrawRectangleRec(r, color);
        else RoundedRect(r, roundness, color);
    }

    /// <summary>A thick polyline with round joins and caps through design-pixel points.</summary>
    public void Polyline(ReadOnlySpan<Vector2> points, float thick, Color color)
    {
        if (points.Length == 0) return;
        float r = thick / 2f;
        if (!_smooth)
        {
            Raylib.DrawCircleV(points[0], r, color);
            for (int i = 1; i < points.Length; i++)
            {
                Raylib.DrawLineEx(points[i - 1], points[i], thick, color);
                Raylib.DrawCircleV(points[i], r, color);
            }
            return;
        }
        r += 0.5f;
        Begin(color);
        Quads.Disc(points[0], r, r);
        for (int i = 1; i < points.Length; i++)
        {
            var along = points[i] - points[i - 1];
            float length = along.Length();
            if (length > 0.01f)
            {
                var n = new Vector2(-along.Y, along.X) / length * r;
                Quads.Band(points[i - 1] + n, points[i - 1] - n, points[i] - n, points[i] + n);
            }
            Quads.Disc(points[i], r, r);
        }
        Quads.End();
    }

    private void Begin(Color color) => Quads.Begin(_shader, Rlgl.GetTextureIdDefault(), color);

    public void Dispose()
    {
        if (_smooth) Raylib.UnloadShader(_shader);
    }
}
