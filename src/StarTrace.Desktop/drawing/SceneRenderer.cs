using System.Numerics;
using Raylib_cs;
using StarTrace.Desktop.Window;
using StarTrace.Runtime;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Ui;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Desktop.Drawing;

internal enum DrawnPart { Nothing, Damage, Whole }

/// <summary>
/// Draws a world's visual model: the world's things through the main camera, then the interface canvases in their
/// order, then the overlays, then the loading mark. What draws each kind of component is looked up in the
/// <see cref="DrawerTable"/>; this class only finds, sorts, reports and clips. Everything is drawn in design pixels
/// under one camera that carries the letterbox, so no drawing code knows the window size. Collecting and drawing
/// reuse their lists: a drawn frame makes no garbage.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly Color Bars = new(16, 16, 20, 255);

    /// <summary>How far past a damaged rectangle things are still drawn: soft edges reach a little beyond their bounds.</summary>
    private const float CullMargin = 2f;

    private readonly record struct UiItem(Component Component, IUiDrawer Drawer, RectF Rect);

    private sealed class CanvasOrder : IComparer<(Canvas Canvas, int Index)>
    {
        public static readonly CanvasOrder Instance = new();

        public int Compare((Canvas Canvas, int Index) a, (Canvas Canvas, int Index) b)
        {
            int c = a.Canvas.Order.CompareTo(b.Canvas.Order);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        }
    }

    private readonly DrawingTools _tools;
    private readonly DrawerTable _drawers;
    /// <summary>What the world draws, less what a holding drawer holds; kept from frame to frame while the tree's structure stays.</summary>
    private readonly List<DrawItem> _items = new();
    private readonly List<OrthoCamera> _cameras = new();
    private readonly List<RectF> _gone = new();
    private readonly IHoldingDrawer[] _holders;
    private long _walkedStructure = -1;
    private World? _walkedWorld;
    private readonly List<RectF> _itemBounds = new();
    private readonly List<(Canvas Canvas, int Index)> _canvases = new();
    private readonly List<UiItem> _ui = new();
    private readonly List<RectF> _uiBounds = new();
    private readonly List<(IOverlayDrawer Drawer, RectF Bounds)> _overlays = new();
    private readonly Damage _damage = new();
    private readonly object _loadingMark = new();
    private readonly NativeHeapTrim _heapTrim = new();
    private bool _strokesOnNextScreen, _strokesDue;
    private int _drawnSetting;
    private long _frame;
    private int _pass;
    private OrthoCamera? _mainCamera;
    private OrthoCamera? _anyCamera;
    private int _index;

    /// <param name="tools">What the drawers draw with; the renderer owns it.</param>
    /// <param name="drawers">Which drawer draws which kind; the renderer owns it.</param>
    public SceneRenderer(DrawingTools tools, DrawerTable drawers)
    {
        _tools = tools;
        _drawers = drawers;
        _holders = drawers.WorldDrawers.OfType<IHoldingDrawer>().ToArray();
    }

    /// <summary>
    /// Makes what the first frame did without (the crayon shader); after it, on the window's thread. A first screen
    /// that draws no ink leaves the shader for a frame that draws nothing once the next screen is in: software GL
    /// keeps about a megabyte for a compiled shader, and the step from a screen without ink to one with it is a
    /// screen of its own (the level lists). A crayon line drawn before then makes the shader itself.
    /// </summary>
    public void PrepareAfterFirstFrame(bool firstScreenDrawsInk)
    {
        if (firstScreenDrawsInk) _tools.Strokes.Prepare();
        else _strokesOnNextScreen = true;
    }

    /// <summary>Decodes ahead the pictures of scenes about to be shown; add it to the world's scenes.</summary>
    public IScenePreparer Preparer => new PicturePreparer(_tools.Textures);

    /// <summary>Uploads one picture decoded ahead, on a frame that draws nothing; false when none waits.</summary>
    public bool UploadOnePicture(double now)
    {
        if (!_tools.Textures.UploadOne()) return false;
        // The decoded picture and its mipmaps were just freed.
        _heapTrim.Freed(now);
        return true;
    }

    /// <summary>
    /// Makes the crayon shader once it is due, on a frame that has nothing to draw (not one that only holds a change
    /// back): false when it was not due.
    /// </summary>
    public bool PrepareStrokesIfDue(double now)
    {
        if (!_strokesDue) return false;
        _strokesDue = false;
        _tools.Strokes.Prepare();
        // The shader compiler's working memory was just freed.
        _heapTrim.Freed(now);
        return true;
    }

    /// <summary>
    /// The scene <paramref name="scene"/> is shown from the next drawing on: the pictures no scene around now uses
    /// leave the cache, and the memory they and the old scene's meshes held goes back to the system soon after.
    /// </summary>
    public void SceneSwapped(string scene, double now)
    {
        _tools.Textures.SceneChanged(scene);
        _heapTrim.Swapped(now);
        // Only set after the first screen's first frame, so this is a later screen.
        if (_strokesOnNextScreen)
        {
            _strokesOnNextScreen = false;
            _strokesDue = true;
        }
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
        var background = camera?.Background ?? DesignScreen.Paper;
        bool loading = world.Scenes.IsLoadingInBackground;
        var context = new DrawContext(_tools, view, _frame, now, _pass);

        _damage.Begin();
        Report(world, context, loading);
        bool drewAhead = false;
        foreach (var drawer in _drawers.WorldDrawers) drewAhead |= drawer.Prepare(letterbox, context);
        // Software GL frees what it took to draw a big batch of ink into the layer once it is done.
        if (drewAhead) _heapTrim.Freed(now);
        TakeHeld();
        _damage.Compare();
        int setting = HashCode.Combine(background, view, letterbox);
        bool whole = !onlyDamage || _damage.Whole || setting != _drawnSetting;
        _drawnSetting = setting;
        _damage.Drawn();
        if (!whole && _damage.Rects.Count == 0) return DrawnPart.Nothing;

        Raylib.BeginDrawing();
        var design = new Camera2D(new Vector2(letterbox.OffsetX, letterbox.OffsetY), Vector2.Zero, 0f, letterbox.Scale);
        _tools.Text.PixelScale = letterbox.Scale;
        var viewport = letterbox.Viewport;
        if (whole)
        {
            Raylib.ClearBackground(Bars);
            Raylib.BeginScissorMode(viewport.X, viewport.Y, viewport.Width, viewport.Height);
            Raylib.BeginMode2D(design);
            DrawAll(world, null, background, context with { Pass = ++_pass }, loading);
            Raylib.EndMode2D();
            Raylib.EndScissorMode();
            return DrawnPart.Whole;
        }
        foreach (var rect in _damage.Rects)
        {
            // The scissor is whole window pixels; what is cleared and drawn must be exactly its area, or pixels on its rim
            // keep the last frame under anything translucent drawn over them again.
            var scissor = ScissorOf(rect, letterbox, viewport);
            if (scissor.Width <= 0 || scissor.Height <= 0) continue;
            var clip = DesignRectOf(scissor, letterbox);
            Raylib.BeginScissorMode(scissor.X, scissor.Y, scissor.Width, scissor.Height);
            Raylib.BeginMode2D(design);
            DrawAll(world, clip, background, context with { Pass = ++_pass }, loading);
            Raylib.EndMode2D();
            Raylib.EndScissorMode();
        }
        return DrawnPart.Damage;
    }

    /// <summary>The whole window pixels that cover a design rectangle, inside the drawn area.</summary>
    internal static (int X, int Y, int Width, int Height) ScissorOf(RectF rect, Letterbox letterbox, (int X, int Y, int Width, int Height) viewport)
    {
        int x0 = Math.Max(viewport.X, (int)MathF.Floor(letterbox.OffsetX + rect.X * letterbox.Scale));
        int y0 = Math.Max(viewport.Y, (int)MathF.Floor(letterbox.OffsetY + rect.Y * letterbox.Scale));
        int x1 = Math.Min(viewport.X + viewport.Width, (int)MathF.Ceiling(letterbox.OffsetX + (rect.X + rect.Width) * letterbox.Scale));
        int y1 = Math.Min(viewport.Y + viewport.Height, (int)MathF.Ceiling(letterbox.OffsetY + (rect.Y + rect.Height) * letterbox.Scale));
        return (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The design rectangle whose pixels a scissor covers, exactly.</summary>
    internal static RectF DesignRectOf((int X, int Y, int Width, int Height) scissor, Letterbox letterbox) => new(
        (scissor.X - letterbox.OffsetX) / letterbox.Scale, (scissor.Y - letterbox.OffsetY) / letterbox.Scale,
        scissor.Width / letterbox.Scale, scissor.Height / letterbox.Scale);

    /// <summary>Draws everything, or with a clip only what reaches it, over the background.</summary>
    private void DrawAll(World world, RectF? clip, Rgba background, in DrawContext context, bool loading)
    {
        var area = clip ?? DesignScreen.Rect;
        Raylib.DrawRectangleRec(new Rectangle(area.X, area.Y, area.Width, area.Height), background.ToRaylib());
        RectF? cull = clip is { } c ? new RectF(c.X - CullMargin, c.Y - CullMargin, c.Width + 2f * CullMargin, c.Height + 2f * CullMargin) : null;
        int held = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            held = DrawHeldBefore(_items[i], held, context);
            _items[i].Drawer.Draw(_items[i].Component, _itemBounds[i], cull, context);
        }
        for (; held < _holders.Length; held++)
            if (_holders[held].Slot != null) _holders[held].DrawHeld(context);
        for (int i = 0; i < _ui.Count; i++)
            if (cull is not { } r || Damage.Touches(_uiBounds[i], r)) _ui[i].Drawer.Draw(_ui[i].Component, _ui[i].Rect, context);
        foreach (var (drawer, bounds) in _overlays)
            if (cull is not { } r || Damage.Touches(bounds, r)) drawer.Draw(world, context);
        if (loading) LoadingMark.Draw(context.Now);
    }

    // ---- damage ----------------------------------------------------------------------------------

    /// <summary>Reports everything to be drawn, with its bounds in design pixels and what shapes its pixels.</summary>
    private void Report(World world, in DrawContext context, bool loading)
    {
        foreach (var drawer in _drawers.WorldDrawers) drawer.BeginFrame();
        _itemBounds.Clear();
        foreach (var item in _items)
        {
            var (bounds, hash) = item.Drawer.Mark(item.Component, context);
            _itemBounds.Add(bounds);
            _damage.Add(item.Component, bounds, hash, item.Drawer.ChangedOnly(item.Component));
        }
        _uiBounds.Clear();
        foreach (var (component, drawer, rect) in _ui)
        {
            var bounds = drawer.Bounds(component, rect);
            _uiBounds.Add(bounds);
            _damage.Add(component, bounds, HashCode.Combine(rect, drawer.Hash(component)));
        }
        _overlays.Clear();
        foreach (var overlay in _drawers.Overlays)
        {
            if (overlay.Mark(world) is not var (bounds, hash)) continue;
            _overlays.Add((overlay, bounds));
            _damage.Add(overlay, bounds, hash);
        }
        if (loading) _damage.Add(_loadingMark, LoadingMark.Bounds, (int)_frame);
        foreach (var r in _gone) _damage.Hit(r);
        _gone.Clear();
    }

    /// <summary>Draws the pictures of holding drawers whose place in the order comes before <paramref name="item"/>; returns how many holders are done.</summary>
    private int DrawHeldBefore(in DrawItem item, int done, in DrawContext context)
    {
        // One holder in practice; each is drawn once, at the first item past its place.
        for (int h = done; h < _holders.Length; h++)
        {
            if (_holders[h].Slot is not { } slot || DrawItem.Sorting.Instance.Compare(slot, item) > 0) break;
            _holders[h].DrawHeld(context);
            done = h + 1;
        }
        return done;
    }

    /// <summary>What the holding drawers took in while preparing leaves the frame's list; it was reported unchanged, so it damages nothing.</summary>
    private void TakeHeld()
    {
        foreach (var holder in _holders)
        {
            if (holder.Taken.Count == 0) continue;
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                if (!holder.Holds(_items[i].Component)) continue;
                holder.Keep(_items[i]);
                _damage.Absorb(_items[i].Component);
                _items.RemoveAt(i);
                _itemBounds.RemoveAt(i);
            }
        }
    }

    // ---- collecting ------------------------------------------------------------------------------

    private void Collect(World world)
    {
        if (world != _walkedWorld || world.StructureVersion != _walkedStructure) WalkTree(world);
        world.DrawnChanges.Listening = true;
        ReleaseChanged(world);
        for (int i = 0; i < _items.Count; i++) _items[i] = _items[i].Rekeyed();
        InsertionSort(_items, DrawItem.Sorting.Instance);
        _mainCamera = null;
        _anyCamera = null;
        foreach (var cam in _cameras)
        {
            _anyCamera ??= cam;
            if (cam.IsMain && cam.Enabled) _mainCamera ??= cam;
        }
        InsertionSort(_canvases, CanvasOrder.Instance);
        _ui.Clear();
        foreach (var (canvas, _) in _canvases) CollectUi(canvas.Object, true);
    }

    /// <summary>Finds everything drawn by walking the whole tree; only when its structure changed since the last walk.</summary>
    private void WalkTree(World world)
    {
        _walkedWorld = world;
        _walkedStructure = world.StructureVersion;
        _items.Clear();
        _canvases.Clear();
        _cameras.Clear();
        _index = 0;
        foreach (var holder in _holders) holder.BeginWalk();
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], false);
        foreach (var holder in _holders) holder.EndWalk(_gone);
    }

    /// <summary>Held things that the world changed or moved are drawn on their own again.</summary>
    private void ReleaseChanged(World world)
    {
        var log = world.DrawnChanges;
        if (_holders.Length > 0)
        {
            foreach (var c in log.Components) Release(c);
            foreach (var o in log.Moved) ReleaseBelow(o);
        }
        log.Clear();
    }

    private void ReleaseBelow(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) Release(comps[i]);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) ReleaseBelow(children[i]);
    }

    private void Release(Component c)
    {
        foreach (var holder in _holders)
            if (holder.Release(c, out var item)) _items.Add(item);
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
                _cameras.Add(cam);
            }
        }
        if (!inCanvas)
        {
            float depth = o.Position.Z;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.IsAlive || !c.Enabled || _drawers.WorldDrawerOf(c) is not { } drawer) continue;
                var item = new DrawItem(drawer.Layer, drawer.Order(c), depth, _index++, drawer, c);
                if (drawer is IHoldingDrawer holder && holder.Holds(c)) holder.StillThere(item);
                else _items.Add(item);
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], inCanvas);
    }

    private void CollectUi(SceneObject o, bool isCanvasRoot)
    {
        if (!o.IsAlive || !o.ActiveInHierarchy) return;
        // A canvas inside another is drawn in its own turn.
        if (!isCanvasRoot && o.GetComponent<Canvas>() is { Enabled: true }) return;
        var comps = o.Components;
        RectF? rect = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsAlive || !c.Enabled || _drawers.UiDrawerOf(c) is not { } drawer) continue;
            rect ??= UiLayout.RectOf(o);
            _ui.Add(new UiItem(c, drawer, rect.Value));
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

    public void Dispose()
    {
        _drawers.Dispose();
        _tools.Dispose();
    }
}
