using System.Numerics;
using Raylib_cs;
using StarTrace.Desktop.Window;
using StarTrace.Runtime;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Desktop.Drawing;

/// <summary>
/// A texture the size of the drawing area that finished strokes are drawn into once; the frame then draws this one
/// texture instead of them. Made at the first stroke, so a screen without ink costs no memory for it. It matches
/// one window size and one view of the world; the <see cref="LineDrawer"/> draws it afresh when either changes.
/// Its pixels are the window's pixels one for one: strokes go into it at the same fraction of a pixel as on screen
/// (the letterbox's offset is seldom whole), and it is copied back unfiltered, so a stroke looks the same drawn on
/// its own and from the layer, and taking it in needs no redraw.
/// </summary>
internal sealed class InkLayer : IDisposable
{
    // Blend factors (GL enums) that keep the layer's colour premultiplied by its alpha, so that soft edges drawn
    // into the layer and the layer drawn onto the page add up to the same pixels as a stroke drawn on the page.
    private const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;

    private readonly Strokes _strokes;
    private RenderTexture2D _target;
    private bool _hasTarget;
    private (int W, int H) _size;
    private Letterbox _letterbox;
    private WorldView _view;
    private bool _drawing;

    public InkLayer(Strokes strokes) => _strokes = strokes;

    /// <summary>True when some stroke is in the layer (so the layer must be drawn).</summary>
    public bool HasInk { get; private set; }

    /// <summary>True when the layer was drawn for this window size and view.</summary>
    public bool Matches(Letterbox letterbox, WorldView view) => _hasTarget && _letterbox == letterbox && _view == view;

    /// <summary>Clears the layer for this window size and view, making the texture when there is none of the size.</summary>
    public void Reset(Letterbox letterbox, WorldView view)
    {
        Finish();
        var size = (letterbox.Viewport.Width, letterbox.Viewport.Height);
        if (!_hasTarget || _size != size)
        {
            if (_hasTarget) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(size.Width, size.Height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
            _hasTarget = true;
            _size = size;
        }
        _letterbox = letterbox;
        _view = view;
        Clear();
    }

    /// <summary>Empties the layer; it keeps its texture.</summary>
    public void Clear()
    {
        HasInk = false;
        if (!_hasTarget) return;
        Finish();
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.Blank);
        Raylib.EndTextureMode();
    }

    /// <summary>Draws one stroke into the layer, over what it holds; call <see cref="Finish"/> once all are added.</summary>
    public void Add(LineRenderer line, in WorldView view)
    {
        if (!_hasTarget || line.PositionCount == 0) return;
        if (!_drawing)
        {
            Raylib.BeginTextureMode(_target);
            var viewport = _letterbox.Viewport;
            var offset = new Vector2(_letterbox.OffsetX - viewport.X, _letterbox.OffsetY - viewport.Y);
            Raylib.BeginMode2D(new Camera2D(offset, Vector2.Zero, 0f, _letterbox.Scale));
            Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            _drawing = true;
        }
        _strokes.Draw(line, view);
        HasInk = true;
    }

    /// <summary>Ends drawing into the layer, if it was begun.</summary>
    public void Finish()
    {
        if (!_drawing) return;
        _drawing = false;
        Raylib.EndBlendMode();
        Raylib.EndMode2D();
        Raylib.EndTextureMode();
    }

    /// <summary>Draws the layer over the design area; call inside the design-pixel camera.</summary>
    public void Draw()
    {
        if (!HasInk) return;
        var source = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        // The viewport's window pixels, in the design units of the camera this is drawn under.
        var viewport = _letterbox.Viewport;
        var corner = _letterbox.ToDesign(new Vector2(viewport.X, viewport.Y));
        var dest = new Rectangle(corner.X, corner.Y, viewport.Width / _letterbox.Scale, viewport.Height / _letterbox.Scale);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(_target.Texture, source, dest, Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
    }
}
