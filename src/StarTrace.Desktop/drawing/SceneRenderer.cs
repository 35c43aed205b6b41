using System.Numerics;
using Raylib_cs;
using StarTrace.Desktop.Window;
using StarTrace.Runtime;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Ui;
using StarTrace.Runtime.Visuals;
using StarTrace.Services.Ads;
using UiImage = StarTrace.Runtime.Ui.Image;

namespace StarTrace.Desktop.Drawing;

/// <summary>
/// Draws a world's visual model: world objects through the main camera (sprites and shapes, strokes, particle
/// dots), then the interface canvases in their order, then the demo adverts, then the loading mark. Everything
/// is drawn in design pixels under one camera that carries the letterbox, so no drawing code knows the window size.
/// Collecting and drawing reuse their lists: a drawn frame makes no garbage.
/// </summary>
internal enum DrawnPart { Nothing, Damage, Whole }

internal sealed class SceneRenderer : IDisposable
{
    private static readonly Color Bars = new(16, 16, 20, 255);

    private enum ItemKind : byte { Sprite, Line }

    private readonly struct Item(int order, float depth, int index, ItemKind kind, Component component)
    {
        public readonly int Order = order;
        public readonly float Depth = depth;
        public readonly int Index = index;
        public readonly ItemKind Kind = kind;
        public readonly Component Component = component;
    }

    /// <summary>Lower order first, then farther (greater depth) first, then scene order.</summary>
    private sealed class ItemOrder : IComparer<Item>
    {
        public static readonly ItemOrder Instance = new();

        public int Compare(Item a, Item b)
        {
            int c = a.Order.CompareTo(b.Order);
            if (c != 0) return c;
            c = b.Depth.CompareTo(a.Depth);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        }
    }

    private sealed class CanvasOrder : IComparer<(Canvas Canvas, int Index)>
    {
        public static readonly CanvasOrder Instance = new();

        public int Compare((Canvas Canvas, int Index) a, (Canvas Canvas, int Index) b)
        {
            int c = a.Canvas.Order.CompareTo(b.Canvas.Order);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        }
    }

    private readonly TextureCache _textures;
    private readonly TextDrawer _text;
    private readonly SmoothShapes _shapes = new();
    private readonly Strokes _strokes;
    private readonly InkLayer _ink;
    private readonly List<Item> _items = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<ParticleBurst> _bursts = new();
    private readonly List<(Canvas Canvas, int Index)> _canvases = new();
    private readonly Vector2[] _star = new Vector2[12];
    private readonly List<RectF> _itemBounds = new();
    private readonly List<RectF> _burstBounds = new();
    private readonly List<(SceneObject Object, RectF Rect)> _ui = new();
    private readonly Dictionary<LineRenderer, (int Version, float Width, WorldView View, RectF Bounds)> _lineBounds = new(ReferenceEqualityComparer.Instance);
    private readonly Damage _damage = new();
    private readonly object _loadingMark = new();
    private readonly AdOverlayDrawer _ads;
    private int _drawnSetting;
    private long _frame;
    private OrthoCamera? _mainCamera;
    private OrthoCamera? _anyCamera;
    private int _index;
    private readonly NativeHeapTrim _heapTrim = new();

    /// <param name="textures">The picture cache, when it was made before the window to decode pictures ahead; the renderer then owns it.</param>
    public SceneRenderer(string contentRoot, TextFonts fonts, Log log, TextureCache? textures = null)
    {
        _textures = textures ?? new TextureCache(Path.Combine(contentRoot, "images"), log);
        _text = new TextDrawer(fonts, log);
        _strokes = new Strokes(_shapes);
        _ink = new InkLayer(_strokes);
        _ads = new AdOverlayDrawer(_textures, _text);
    }

    /// <summary>Makes what the first frame did without (the crayon shader); after it, on the window's thread.</summary>
    public void PrepareAfterFirstFrame() => _strokes.Prepare();

    /// <summary>Decodes ahead the pictures of scenes about to be shown; add it to the world's scenes.</summary>
    public IScenePreparer Preparer => new PicturePreparer(_textures);

    /// <summary>Uploads one picture decoded ahead, on a frame that draws nothing; false when none waits.</summary>
    public bool UploadOnePicture(double now)
    {
        if (!_textures.UploadOne()) return false;
        // The decoded picture and its mipmaps were just freed.
        _heapTrim.Freed(now);
        return true;
    }

    /// <summary>
    /// The scene <paramref name="scene"/> is shown from the next drawing on: the pictures no scene around now uses
    /// leave the cache, and the memory they and the old scene's meshes held goes back to the system soon after.
    /// </summary>
    public void SceneSwapped(string scene, double now)
    {
        _textures.SceneChanged(scene);
        _heapTrim.Freed(now);
    }

    /// <summary>Once a frame: gives native memory freed by the last frames back to the system when a trim is due.</summary>
    public void TrimHeapIfDue(double now) => _heapTrim.Tick(now);

    /// <summary>
    /// Draws the frame into the back buffer and says how much of it: with <paramref name="onlyDamage"/> (the back
    /// buffer still holds the last frame) only the rectangles where something changed, unless they add up to
    /// much of the screen; otherwise the whole screen. Nothing is begun when nothing changed; otherwise the
    /// caller ends the frame (and may read it back first).
    /// </summary>
    public DrawnPart Draw(World world, Letterbox letterbox, double now, bool onlyDamage)
    {
        _frame++;
        Collect(world);
        var camera = _mainCamera ?? _anyCamera;
        var view = WorldView.Of(camera);
        // Software GL frees what it took to draw a big batch of ink into the layer once it is done.
        if (_ink.Update(_lines, letterbox, view, now)) _heapTrim.Freed(now);
        var background = camera?.Background ?? DesignScreen.Paper;
        bool loading = world.Scenes.IsLoadingInBackground;
        var ads = DemoAdNetwork.Of(world)?.Screen;

        _damage.Begin();
        Report(view, loading, ads);
        _damage.Compare();
        int setting = HashCode.Combine(background, view, letterbox);
        bool whole = !onlyDamage || _damage.Whole || setting != _drawnSetting;
        _drawnSetting = setting;
        _damage.Drawn();
        if (!whole && _damage.Rects.Count == 0) return DrawnPart.Nothing;

        Raylib.BeginDrawing();
        var design = new Camera2D(new Vector2(letterbox.OffsetX, letterbox.OffsetY), Vector2.Zero, 0f, letterbox.Scale);
        _text.PixelScale = letterbox.Scale;
        if (whole)
        {
            Raylib.ClearBackground(Bars);
            var vp = letterbox.Viewport;
            Raylib.BeginScissorMode(vp.X, vp.Y, vp.Width, vp.Height);
            Raylib.BeginMode2D(design);
            DrawAll(DesignScreen.Rect, false, background, view, loading, ads, now);
            Raylib.EndMode2D();
            Raylib.EndScissorMode();
            return DrawnPart.Whole;
        }
        foreach (var rect in _damage.Rects)
        {
            // Whole window pixels that cover the design rectangle.
            int x0 = (int)MathF.Floor(letterbox.OffsetX + rect.X * letterbox.Scale), y0 = (int)MathF.Floor(letterbox.OffsetY + rect.Y * letterbox.Scale);
            int x1 = (int)MathF.Ceiling(letterbox.OffsetX + (rect.X + rect.Width) * letterbox.Scale), y1 = (int)MathF.Ceiling(letterbox.OffsetY + (rect.Y + rect.Height) * letterbox.Scale);
            Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
            Raylib.BeginMode2D(design);
            DrawAll(rect, true, background, view, loading, ads, now);
            Raylib.EndMode2D();
            Raylib.EndScissorMode();
        }
        return DrawnPart.Damage;
    }

    private void DrawAll(RectF clip, bool cull, Rgba background, in WorldView view, bool loading, DemoAdScreen? ads, double now)
    {
        Raylib.DrawRectangleRec(new Rectangle(clip.X, clip.Y, clip.Width, clip.Height), background.ToRaylib());
        DrawWorld(view, clip, cull);
        DrawCanvases(clip, cull);
        if (ads != null) _ads.Draw(ads);
        if (loading) DrawLoadingMark(now);
    }

    // ---- damage ----------------------------------------------------------------------------------

    /// <summary>Reports everything to be drawn, with its bounds in design pixels and what shapes its pixels.</summary>
    private void Report(in WorldView view, bool loading, DemoAdScreen? ads)
    {
        _itemBounds.Clear();
        foreach (var item in _items)
        {
            var (bounds, hash) = item.Kind == ItemKind.Sprite
                ? SpriteMark((SpriteRenderer)item.Component, view)
                : LineMark((LineRenderer)item.Component, view);
            _itemBounds.Add(bounds);
            _damage.Add(item.Component, bounds, HashCode.Combine(hash, item.Order));
        }
        _burstBounds.Clear();
        foreach (var burst in _bursts)
        {
            var bounds = BurstBounds(burst, view);
            _burstBounds.Add(bounds);
            // Particles move every frame they live.
            _damage.Add(burst, bounds, burst.IsPlaying ? (int)_frame : 0);
        }
        foreach (var (o, rect) in _ui) _damage.Add(o, UiBounds(o, rect), UiHash(o, rect));
        if (ads != null && AdOverlayDrawer.Mark(ads) is var (adBounds, adHash)) _damage.Add(_ads, adBounds, adHash);
        if (loading) _damage.Add(_loadingMark, LoadingMarkBounds, (int)_frame);
        if (_lineBounds.Count > 2 * _lines.Count + 64) _lineBounds.Clear();
    }

    private static (RectF, int) SpriteMark(SpriteRenderer s, in WorldView view)
    {
        var o = s.Object;
        var centre = view.ToDesign(o.Position);
        var scale = o.WorldScale;
        float w = s.Size.X * scale.X * view.PixelsPerUnit, h = s.Size.Y * scale.Y * view.PixelsPerUnit;
        float turn = o.WorldRotation * MathF.PI / 180f;
        float c = MathF.Abs(MathF.Cos(turn)), sn = MathF.Abs(MathF.Sin(turn));
        float hw = (MathF.Abs(w) * c + MathF.Abs(h) * sn) / 2f, hh = (MathF.Abs(w) * sn + MathF.Abs(h) * c) / 2f;
        var bounds = new RectF(centre.X - hw, centre.Y - hh, 2f * hw, 2f * hh);
        int label = 0;
        if (s.Label.Length > 0)
        {
            float size = s.LabelSize * MathF.Abs(scale.Y) * view.PixelsPerUnit;
            float lw = s.Label.Length * size * 0.7f + size;
            bounds = Damage.Union(bounds, new RectF(centre.X - lw / 2f, centre.Y - size, lw, 2f * size));
            label = HashCode.Combine(s.Label, size, s.LabelColor);
        }
        var hash = new HashCode();
        hash.Add(centre);
        hash.Add(w);
        hash.Add(h);
        hash.Add(o.WorldRotation);
        hash.Add(s.Color);
        hash.Add(s.Shape);
        hash.Add(s.Image);
        hash.Add(label);
        return (bounds, hash.ToHashCode());
    }

    private (RectF, int) LineMark(LineRenderer line, in WorldView view)
    {
        if (!_lineBounds.TryGetValue(line, out var known) || known.Version != line.Version || known.Width != line.Width || known.View != view)
        {
            var points = line.Positions;
            float pad = MathF.Max(1f, line.Width * view.PixelsPerUnit) / 2f + 1f;
            RectF bounds = default;
            for (int i = 0; i < points.Count; i++)
            {
                var p = view.ToDesign(points[i]);
                var r = new RectF(p.X - pad, p.Y - pad, 2f * pad, 2f * pad);
                bounds = i == 0 ? r : Damage.Union(bounds, r);
            }
            known = (line.Version, line.Width, view, bounds);
            _lineBounds[line] = known;
        }
        return (known.Bounds, HashCode.Combine(line.Version, line.Width, line.Color, line.Style));
    }

    private static RectF BurstBounds(ParticleBurst burst, in WorldView view)
    {
        float radius = MathF.Max(1f, burst.Size * view.PixelsPerUnit / 2f) + 1f;
        RectF bounds = default;
        bool any = false;
        foreach (ref readonly var p in burst.Particles)
        {
            var d = view.ToDesign(p.Position);
            var r = new RectF(d.X - radius, d.Y - radius, 2f * radius, 2f * radius);
            bounds = any ? Damage.Union(bounds, r) : r;
            any = true;
        }
        return bounds;
    }

    private static RectF UiBounds(SceneObject o, RectF rect)
    {
        var label = o.GetComponent<TextLabel>();
        if (label is not { Enabled: true } || label.Text.Length == 0) return rect;
        // Text is centred on its rectangle and may be wider or taller than it.
        int lines = 1;
        foreach (char ch in label.Text) if (ch == '\n') lines++;
        float w = label.Text.Length * label.FontSize * 0.7f, h = label.FontSize * 1.3f * lines;
        var c = rect.Center;
        return Damage.Union(rect, new RectF(c.X - w / 2f, c.Y - h / 2f, w, h));
    }

    private static int UiHash(SceneObject o, RectF rect)
    {
        var hash = new HashCode();
        hash.Add(rect);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsAlive || !c.Enabled) continue;
            switch (c)
            {
                case UiImage img: hash.Add(img.Picture); hash.Add(img.Color); hash.Add(img.Roundness); break;
                case Slider slider: hash.Add(slider.Fraction); hash.Add(slider.TrackColor); hash.Add(slider.FillColor); break;
                case TextLabel label: hash.Add(label.Text); hash.Add(label.FontSize); hash.Add(label.Color); hash.Add(label.Align); break;
                case Button button: hash.Add(button.IsPressed); hash.Add(button.Interactable); break;
            }
        }
        return hash.ToHashCode();
    }

    // ---- collecting ------------------------------------------------------------------------------

    private void Collect(World world)
    {
        _items.Clear();
        _lines.Clear();
        _bursts.Clear();
        _canvases.Clear();
        _mainCamera = null;
        _anyCamera = null;
        _index = 0;
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], false);
        InsertionSort(_items, ItemOrder.Instance);
        _lines.Clear();
        foreach (var item in _items)
            if (item.Kind == ItemKind.Line) _lines.Add((LineRenderer)item.Component);
        InsertionSort(_canvases, CanvasOrder.Instance);
        _ui.Clear();
        foreach (var (canvas, _) in _canvases) CollectUi(canvas.Object, true);
    }

    private void CollectUi(SceneObject o, bool isCanvasRoot)
    {
        if (!o.IsAlive || !o.ActiveInHierarchy) return;
        // A canvas inside another is drawn in its own turn.
        if (!isCanvasRoot && o.GetComponent<Canvas>() is { Enabled: true }) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsAlive && c.Enabled && c is UiImage or Slider or TextLabel)
            {
                _ui.Add((o, UiLayout.RectOf(o)));
                break;
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) CollectUi(children[i], false);
    }

    /// <summary>
    /// The lists come out of the tree walk nearly in order already (orders and depths are mostly shared), where
    /// an insertion sort is linear; it is also stable, so scene order breaks ties by itself.
    /// </summary>
    private static void InsertionSort<T>(List<T> list, IComparer<T> order)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && order.Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private void Walk(SceneObject o, bool inCanvas)
    {
        if (!o.IsAlive || !o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsAlive) continue;
            if (c is Canvas canvas && c.Enabled)
            {
                _canvases.Add((canvas, _index++));
                inCanvas = true;
            }
            else if (c is OrthoCamera cam)
            {
                _anyCamera ??= cam;
                if (cam.IsMain && cam.Enabled) _mainCamera ??= cam;
            }
        }
        if (!inCanvas)
        {
            float depth = o.Position.Z;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.IsAlive || !c.Enabled) continue;
                switch (c)
                {
                    case SpriteRenderer s: _items.Add(new Item(s.Order, depth, _index++, ItemKind.Sprite, s)); break;
                    case LineRenderer l: _items.Add(new Item(l.Order, depth, _index++, ItemKind.Line, l)); break;
                    case ParticleBurst p: _bursts.Add(p); break;
                }
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], inCanvas);
    }

    // ---- world -----------------------------------------------------------------------------------

    /// <summary>Draws the world's things; with <paramref name="cull"/> only those that touch <paramref name="clip"/>.</summary>
    private void DrawWorld(in WorldView view, RectF clip, bool cull)
    {
        bool inkDrawn = false;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Kind == ItemKind.Line && _ink.Holds((LineRenderer)item.Component))
            {
                // The layer takes the place of the first stroke it holds.
                if (!inkDrawn) _ink.Draw();
                inkDrawn = true;
                continue;
            }
            if (cull && !Damage.Touches(_itemBounds[i], clip)) continue;
            if (item.Kind == ItemKind.Sprite) DrawSprite((SpriteRenderer)item.Component, view);
            else _strokes.Draw((LineRenderer)item.Component, view);
        }
        for (int i = 0; i < _bursts.Count; i++)
            if (!cull || Damage.Touches(_burstBounds[i], clip)) DrawBurst(_bursts[i], view);
    }

    private void DrawSprite(SpriteRenderer s, in WorldView view)
    {
        var o = s.Object;
        var centre = view.ToDesign(o.Position);
        var scale = o.WorldScale;
        float w = s.Size.X * scale.X * view.PixelsPerUnit;
        float h = s.Size.Y * scale.Y * view.PixelsPerUnit;
        var color = s.Color.ToRaylib();

        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0f);
        // World rotation turns anticlockwise with y up; on the y-down screen that is a clockwise turn backwards.
        Rlgl.Rotatef(-o.WorldRotation, 0f, 0f, 1f);
        float aw = MathF.Abs(w), ah = MathF.Abs(h);
        var box = new Rectangle(-aw / 2f, -ah / 2f, aw, ah);
        switch (s.Shape)
        {
            case SpriteShape.Image:
                if (s.Image.Length > 0 && _textures.Get(s.Image, o) is { } tex)
                {
                    var src = new Rectangle(0, 0, tex.Width * MathF.Sign(w == 0 ? 1 : w), tex.Height * MathF.Sign(h == 0 ? 1 : h));
                    Raylib.DrawTexturePro(tex, src, box, Vector2.Zero, 0f, color);
                }
                break;
            case SpriteShape.Circle:
                _shapes.Disc(Vector2.Zero, aw / 2f, ah / 2f, color);
                break;
            case SpriteShape.Box:
                Raylib.DrawRectangleRec(box, color);
                break;
            case SpriteShape.RoundedBox:
                _shapes.RoundedRect(box, 0.35f, color);
                break;
            case SpriteShape.Ring:
                float r = MathF.Min(aw, ah) / 2f;
                _shapes.Ring(Vector2.Zero, r * 0.72f, r, color);
                break;
            case SpriteShape.Star:
                DrawStar(MathF.Min(aw, ah) / 2f, color);
                break;
        }
        Rlgl.PopMatrix();

        if (s.Label.Length > 0)
            _text.DrawCentred(s.Label, centre, s.LabelSize * MathF.Abs(scale.Y) * view.PixelsPerUnit, s.LabelColor.ToRaylib());
    }

    private void DrawStar(float outer, Color color)
    {
        float inner = outer * 0.45f;
        _star[0] = Vector2.Zero;
        // Points go anticlockwise on screen (angle falling in y-down coordinates), the winding raylib fills.
        for (int i = 0; i <= 10; i++)
        {
            float a = -MathF.PI / 2f - i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            _star[i + 1] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        Raylib.DrawTriangleFan(_star, _star.Length, color);
    }

    private static void DrawBurst(ParticleBurst burst, in WorldView view)
    {
        if (!burst.IsPlaying) return;
        float radius = MathF.Max(1f, burst.Size * view.PixelsPerUnit / 2f);
        foreach (ref readonly var p in burst.Particles)
        {
            float life = burst.Lifetime <= 0f ? 0f : 1f - p.Age / burst.Lifetime;
            if (life <= 0f) continue;
            Raylib.DrawCircleV(view.ToDesign(p.Position), radius, p.Color.Faded(life));
        }
    }

    // ---- interface -------------------------------------------------------------------------------

    private void DrawCanvases(RectF clip, bool cull)
    {
        foreach (var (o, rect) in _ui)
        {
            if (cull && !Damage.Touches(UiBounds(o, rect), clip)) continue;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.IsAlive || !c.Enabled) continue;
                switch (c)
                {
                    case UiImage img: DrawImage(img, rect, o.GetComponent<Button>()); break;
                    case Slider slider: DrawSlider(slider, rect); break;
                    case TextLabel label: _text.DrawInRect(label.Text, rect, label.FontSize, label.Align, label.Color.ToRaylib()); break;
                }
            }
        }
    }

    private void DrawImage(UiImage img, RectF rect, Button? button)
    {
        Color color = img.Color.ToRaylib();
        if (button is { Enabled: true })
        {
            if (!button.Interactable) color = img.Color.Faded(0.5f);
            else if (button.IsPressed) color = img.Color.Darker(0.78f);
        }
        var r = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        if (button is { IsPressed: true, Interactable: true })
        {
            // Pressed controls sink a little.
            r.X += rect.Width * 0.02f;
            r.Y += rect.Height * 0.04f;
            r.Width *= 0.96f;
            r.Height *= 0.92f;
        }
        if (img.Picture.Length > 0 && _textures.Get(img.Picture, img.Object) is { } tex)
        {
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), r, Vector2.Zero, 0f, color);
            return;
        }
        FillPanel(r, img.Roundness, color);
    }

    private void DrawSlider(Slider slider, RectF rect)
    {
        var track = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        FillPanel(track, 1f, slider.TrackColor.ToRaylib());
        float f = Math.Clamp(slider.Fraction, 0f, 1f);
        if (f <= 0f) return;
        FillPanel(track with { Width = rect.Width * f }, 1f, slider.FillColor.ToRaylib());
    }

    private void FillPanel(Rectangle r, float roundness, Color color)
    {
        if (roundness <= 0f || r.Width < 2f || r.Height < 2f) Raylib.DrawRectangleRec(r, color);
        else _shapes.RoundedRect(r, roundness, color);
    }

    private static readonly RectF LoadingMarkBounds = new(DesignScreen.Width - 72f, DesignScreen.Height - 72f, 56f, 56f);

    private static void DrawLoadingMark(double now)
    {
        float start = (float)(now * 360.0 % 360.0);
        var centre = new Vector2(DesignScreen.Width - 44f, DesignScreen.Height - 44f);
        Raylib.DrawCircleV(centre, 26f, new Color(255, 255, 255, 200));
        Raylib.DrawRing(centre, 13f, 20f, start, start + 270f, 32, new Color(70, 110, 220, 255));
    }

    public void Dispose()
    {
        _ink.Dispose();
        _strokes.Dispose();
        _shapes.Dispose();
        _text.Dispose();
        _textures.Dispose();
    }
}
