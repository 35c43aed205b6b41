using System.Numerics;
using Raylib_cs;
using StarTrace.Desktop.Window;
using StarTrace.Runtime;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Desktop.Drawing;

/// <summary>
/// Strokes that have stopped changing, drawn once into a texture the size of the drawing area; each frame then
/// draws this one texture plus the strokes still in progress, so the cost of a frame does not grow with what
/// has been drawn. The layer is drawn afresh only when it no longer matches: window resized, camera moved,
/// or a stroke in it changed, was hidden or went away.
/// </summary>
internal sealed class InkLayer : IDisposable
{
    /// <summary>A stroke unchanged for this long is taken into the layer.</summary>
    public const double SettleSeconds = 0.3;

    private sealed class Entry
    {
        public int Version;
        public float Width;
        public Rgba Color;
        public double ChangedAt;
        public bool Baked;
        public long Seen;
    }

    // Blend factors (GL enums) that keep the layer's colour premultiplied by its alpha, so that soft edges drawn
    // into the layer and the layer drawn onto the page add up to the same pixels as a stroke drawn on the page.
    private const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, Add = 0x8006;

    private readonly Strokes _strokes;
    private readonly Dictionary<LineRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<LineRenderer> _gone = new();
    private RenderTexture2D _target;
    private bool _hasTarget;
    private (int W, int H) _size;
    private WorldView _view;
    private long _stamp;

    public InkLayer(Strokes strokes) => _strokes = strokes;

    /// <summary>True when some stroke is in the layer (so the layer must be drawn).</summary>
    public bool HasInk { get; private set; }

    public Texture2D Texture => _target.Texture;

    /// <summary>True when the stroke is drawn by the layer rather than on its own.</summary>
    public bool Holds(LineRenderer line) => _entries.TryGetValue(line, out var e) && e.Baked;

    /// <summary>Brings the layer up to date with the visible strokes, given in draw order. Call before the frame's drawing starts. True when strokes were drawn into it.</summary>
    public bool Update(List<LineRenderer> lines, Letterbox letterbox, WorldView view, double now)
    {
        _stamp++;
        var viewport = letterbox.Viewport;
        // No texture until there is a stroke to keep: a screen without strokes costs no memory for ink.
        bool redraw = _hasTarget && (_size != (viewport.Width, viewport.Height) || _view != view);

        foreach (var line in lines)
        {
            if (!_entries.TryGetValue(line, out var e))
            {
                e = new Entry { Version = line.Version, Width = line.Width, Color = line.Color, ChangedAt = now };
                _entries[line] = e;
            }
            else if (e.Version != line.Version || e.Width != line.Width || e.Color != line.Color)
            {
                redraw |= e.Baked;
                e.Baked = false;
                e.Version = line.Version;
                e.Width = line.Width;
                e.Color = line.Color;
                e.ChangedAt = now;
            }
            e.Seen = _stamp;
        }

        foreach (var (line, e) in _entries)
        {
            if (e.Seen == _stamp) continue;
            redraw |= e.Baked;
            _gone.Add(line);
        }
        foreach (var line in _gone) _entries.Remove(line);
        _gone.Clear();

        if (redraw) Reset(viewport.Width, viewport.Height, view);

        bool drawing = false;
        foreach (var line in lines)
        {
            var e = _entries[line];
            if (e.Baked || now - e.ChangedAt < SettleSeconds || line.PositionCount == 0) continue;
            if (!_hasTarget) Reset(viewport.Width, viewport.Height, view);
            if (!drawing)
            {
                Raylib.BeginTextureMode(_target);
                Raylib.BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0f, letterbox.Scale));
                Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, Add, Add);
                Raylib.BeginBlendMode(BlendMode.CustomSeparate);
                drawing = true;
            }
            _strokes.Draw(line, view);
            e.Baked = true;
            HasInk = true;
        }
        if (drawing)
        {
            Raylib.EndBlendMode();
            Raylib.EndMode2D();
            Raylib.EndTextureMode();
        }
        return drawing;
    }

    /// <summary>Draws the layer over the design area; call inside the design-pixel camera.</summary>
    public void Draw()
    {
        if (!HasInk) return;
        var source = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        var dest = new Rectangle(0, 0, DesignScreen.Width, DesignScreen.Height);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(_target.Texture, source, dest, Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
    }

    private void Reset(int width, int height, WorldView view)
    {
        if (!_hasTarget || _size != (width, height))
        {
            if (_hasTarget) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _hasTarget = true;
            _size = (width, height);
        }
        _view = view;
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.Blank);
        Raylib.EndTextureMode();
        foreach (var e in _entries.Values) e.Baked = false;
        HasInk = false;
    }

    public void Dispose()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
    }
}
