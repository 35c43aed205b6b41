using System.Numerics;
using Raylib_cs;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Desktop.Drawing;

/// <summary>
/// Thick polylines with round joins and caps. Plain lines are a band for each segment and a disc at each point.
/// Crayon lines are the same shapes drawn as quads through a small shader: each quad carries its distance from
/// the line's middle, so the edge fades out smoothly (no jagged rim), and a tiling grain, fixed to the page
/// rather than to the stroke, lets flecks of paper show through as wax on paper does. The grain is fixed to
/// design pixels, so a stroke looks the same drawn live and later from the ink layer.
/// </summary>
internal sealed class Strokes : IDisposable
{
    private const int GrainSize = 128;

    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 pagePos;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            // 0 on the line's middle, 1 on its rim.
            float d = length(fragTexCoord);
            float rim = 1.0 - smoothstep(0.8, 1.0, d);
            float grain = texture(texture0, pagePos / 128.0).r;
            // Paper shows in the grain's high spots, more towards the rim, where a crayon presses less.
            float paper = smoothstep(0.5, 0.85, grain) * (0.5 + 0.5 * d);
            vec3 wax = fragColor.rgb * (0.9 + 0.2 * grain);
            finalColor = vec4(mix(wax, vec3(1.0), paper * 0.55), fragColor.a * rim * (1.0 - paper * 0.4)) * colDiffuse;
        }
        """;

    private readonly SmoothShapes _shapes;
    private Shader _shader;
    private Texture2D _grain;
    private bool _crayon;
    private bool _prepared;
    private Vector2[] _points = new Vector2[64];

    public Strokes(SmoothShapes shapes) => _shapes = shapes;

    /// <summary>
    /// Makes the crayon shader and its grain, at the first crayon line at the latest. A first screen seldom shows
    /// one, so the window calls this just after its first frame rather than before it.
    /// </summary>
    public void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        _shader = Raylib.LoadShaderFromMemory(SmoothShapes.VertexShader, FragmentShader);
        _crayon = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!_crayon) return;
        var image = Grain(GrainSize, seed: 7);
        _grain = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureWrap(_grain, TextureWrap.Repeat);
        Raylib.SetTextureFilter(_grain, TextureFilter.Bilinear);
    }

    public void Draw(LineRenderer line, in WorldView view)
    {
        var points = line.Positions;
        if (points.Count == 0) return;
        float thick = MathF.Max(1f, line.Width * view.PixelsPerUnit);
        var color = line.Color.ToRaylib();
        if (line.Style == LineStyle.Crayon && Crayon) DrawCrayon(line, view, thick, color);
        else DrawPlain(line, view, thick, color);
    }

    private void DrawPlain(LineRenderer line, in WorldView view, float thick, Color color)
    {
        var points = line.Positions;
        if (_points.Length < points.Count) _points = new Vector2[Math.Max(points.Count, _points.Length * 2)];
        for (int i = 0; i < points.Count; i++) _points[i] = view.ToDesign(points[i]);
        _shapes.Polyline(_points.AsSpan(0, points.Count), thick, color);
    }

    private void DrawCrayon(LineRenderer line, in WorldView view, float thick, Color color)
    {
        var points = line.Positions;
        // A rim a pixel or so wide is soft; the shape itself is the line's width.
        float r = thick / 2f + 0.75f;
        Quads.Begin(_shader, _grain.Id, color);
        // One band along the whole line, its sides mitred at each point, so that no two pieces overlap (an
        // overlap would darken the soft rim); round caps at the ends and a disc only where the line turns sharply.
        var first = view.ToDesign(points[0]);
        Quads.Disc(first, r, r);
        var previous = first;
        var previousSide = Vector2.Zero;
        bool open = false;
        for (int i = 1; i < points.Count; i++)
        {
            var p = view.ToDesign(points[i]);
            var along = p - previous;
            float length = along.Length();
            if (length < 0.01f) continue;
            var normal = new Vector2(-along.Y, along.X) / length;
            var startSide = normal;
            if (open)
            {
                var mid = previousSide + normal;
                float cos = Vector2.Dot(previousSide, normal);
                if (cos > 0.5f && mid.LengthSquared() > 1e-6f)
                {
                    // A gentle turn: both bands meet on the mitre through the point.
                    mid = Vector2.Normalize(mid);
                    startSide = mid / MathF.Max(0.5f, Vector2.Dot(mid, normal));
                }
                else
                {
                    Quads.Disc(previous, r, r);
                }
            }
            var endSide = normal;
            if (i + 1 < points.Count)
            {
                var next = view.ToDesign(points[i + 1]) - p;
                float nl = next.Length();
                if (nl >= 0.01f)
                {
                    var nextNormal = new Vector2(-next.Y, next.X) / nl;
                    var mid = normal + nextNormal;
                    if (Vector2.Dot(normal, nextNormal) > 0.5f && mid.LengthSquared() > 1e-6f)
                    {
                        mid = Vector2.Normalize(mid);
                        endSide = mid / MathF.Max(0.5f, Vector2.Dot(mid, normal));
                    }
                }
            }
            Quads.Band(previous + startSide * r, previous - startSide * r, p - endSide * r, p + endSide * r);
            previous = p;
            previousSide = normal;
            open = true;
        }
        if (open) Quads.Disc(previous, r, r);
        Quads.End();
    }

    /// <summary>A tiling grain: smooth value noise over three scales plus a fine speckle, the same for a seed.</summary>
    private static unsafe Image Grain(int size, int seed)
    {
        var random = new Random(seed);
        var values = new float[size * size];
        foreach (var (cells, weight) in new[] { (8, 0.35f), (32, 0.35f), (64, 0.2f) })
        {
            var lattice = new float[cells * cells];
            for (int i = 0; i < lattice.Length; i++) lattice[i] = (float)random.NextDouble();
            float step = size / (float)cells;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float gx = x / step, gy = y / step;
                    int x0 = (int)gx, y0 = (int)gy;
                    float fx = Smooth(gx - x0), fy = Smooth(gy - y0);
                    float L(int cx, int cy) => lattice[(cy % cells) * cells + cx % cells];
                    float top = L(x0, y0) + (L(x0 + 1, y0) - L(x0, y0)) * fx;
                    float bottom = L(x0, y0 + 1) + (L(x0 + 1, y0 + 1) - L(x0, y0 + 1)) * fx;
                    values[y * size + x] += weight * (top + (bottom - top) * fy);
                }
        }
        var image = Raylib.GenImageColor(size, size, Color.Black);
        var pixels = (Color*)image.Data;
        for (int i = 0; i < values.Length; i++)
        {
            float v = Math.Clamp(values[i] + 0.1f * (float)random.NextDouble(), 0f, 1f);
            byte b = (byte)(v * 255f);
            pixels[i] = new Color(b, b, b, (byte)255);
        }
        return image;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private bool Crayon
    {
        get
        {
            Prepare();
            return _crayon;
        }
    }

    public void Dispose()
    {
        if (!_crayon) return;
        Raylib.UnloadTexture(_grain);
        Raylib.UnloadShader(_shader);
    }
}
