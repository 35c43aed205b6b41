using System.Numerics;
using StarTrace.Desktop.Window;
using StarTrace.Runtime;
using StarTrace.Runtime.Ui;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Desktop.Drawing;

/// <summary>
/// Strokes as thick polylines. A stroke unchanged for <see cref="SettleSeconds"/> is drawn once into the ink layer
/// and held there: the renderer then leaves it out of each frame's work, and the layer is drawn in place of the
/// first stroke it holds. A frame so costs what changes on it, however much was drawn before. A held stroke that
/// changes, moves or goes is let go, and the layer is drawn afresh without it (as it is when the window is resized
/// or the camera moves).
/// </summary>
internal sealed class LineDrawer : WorldDrawer<LineRenderer>, IHoldingDrawer, IDisposable
{
    /// <summary>A stroke unchanged for this long is taken into the layer.</summary>
    public const double SettleSeconds = 0.3;

    private sealed class Entry
    {
        public int Version;
        public float Width;
        public Rgba Color;
        public LineStyle Style;
        public int Order;
        public WorldView View;
        public RectF Bounds;
        public double ChangedAt;
        /// <summary>While drawn on its own: its positions when last reported, and where its pixels changed since the report before.</summary>
        public Vector3[] Reported = [];
        public int ReportedCount;
        public RectF? ChangedOnly;
        /// <summary>Held: its place in the drawing order.</summary>
        public DrawItem Item;
        /// <summary>The frame that last reported it (drawn on its own) or the walk that last met it (held).</summary>
        public long Seen;
    }

    private readonly Dictionary<LineRenderer, Entry> _live = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<LineRenderer, Entry> _held = new(ReferenceEqualityComparer.Instance);
    private readonly List<LineRenderer> _reported = new();
    private readonly List<LineRenderer> _forgotten = new();
    private readonly List<Component> _taken = new();
    private readonly List<Entry> _order = new();
    private InkLayer? _ink;
    private bool _redraw;
    private DrawItem? _slot;
    private long _frame;
    private long _walk;

    protected override int Order(LineRenderer line) => line.Order;

    public override void BeginFrame()
    {
        _frame++;
        _reported.Clear();
    }

    protected override (RectF Bounds, int Hash) Mark(LineRenderer line, in DrawContext context)
    {
        // Reported in drawing order: strokes settle and enter the layer in it.
        _reported.Add(line);
        if (!_live.TryGetValue(line, out var e))
        {
            e = new Entry { ChangedAt = context.Now, Version = line.Version - 1 };
            _live[line] = e;
        }
        e.ChangedOnly = null;
        if (e.Version != line.Version || e.Width != line.Width || e.Color != line.Color || e.Style != line.Style || e.Order != line.Order)
        {
            bool onlyPoints = e.Width == line.Width && e.Color == line.Color && e.Style == line.Style && e.Order == line.Order && e.View == context.View;
            e.ChangedOnly = onlyPoints ? GrownPart(line, e, context.View) : null;
            bool reshaped = e.Version != line.Version || e.Width != line.Width;
            (e.Version, e.Width, e.Color, e.Style, e.Order) = (line.Version, line.Width, line.Color, line.Style, line.Order);
            e.ChangedAt = context.Now;
            if (reshaped) e.View = default;
            Remember(line, e);
        }
        if (e.View != context.View) Measure(line, e, context.View);
        e.Seen = _frame;
        return (e.Bounds, HashCode.Combine(line.Version, line.Width, line.Color, line.Style, line.Order));
    }

    public override bool Prepare(Letterbox letterbox, in DrawContext context)
    {
        _taken.Clear();
        foreach (var (line, e) in _live)
            if (e.Seen != _frame) _forgotten.Add(line);
        foreach (var line in _forgotten) _live.Remove(line);
        _forgotten.Clear();

        _ink ??= new InkLayer(context.Tools.Strokes);
        bool drew = false;
        if (_held.Count > 0 && (_redraw || !_ink.Matches(letterbox, context.View)))
        {
            Redraw(letterbox, context.View);
            drew = true;
        }
        _redraw = false;

        foreach (var line in _reported)
        {
            var e = _live[line];
            if (context.Now - e.ChangedAt < SettleSeconds || line.PositionCount == 0) continue;
            // The first stroke held starts an empty layer: what it held before (a scene left behind) is gone.
            if (_held.Count == 0)
            {
                if (!_ink.Matches(letterbox, context.View)) _ink.Reset(letterbox, context.View);
                else if (_ink.HasInk) _ink.Clear();
            }
            _ink.Add(line, context.View);
            _live.Remove(line);
            // A held stroke's drawing is the layer's; what tracked its growth is let go.
            e.Reported = [];
            e.ReportedCount = 0;
            e.ChangedOnly = null;
            _held[line] = e;
            _taken.Add(line);
            drew = true;
        }
        _ink.Finish();
        return drew;
    }

    /// <summary>Draws every held stroke into a cleared layer, in drawing order; their bounds follow a new view.</summary>
    private void Redraw(Letterbox letterbox, WorldView view)
    {
        _ink!.Reset(letterbox, view);
        _order.Clear();
        _order.AddRange(_held.Values);
        _order.Sort(static (a, b) => DrawItem.Sorting.Instance.Compare(a.Item, b.Item));
        foreach (var e in _order)
        {
            var line = (LineRenderer)e.Item.Component;
            if (e.View != view) Measure(line, e, view);
            _ink.Add(line, view);
        }
        _order.Clear();
    }

    private static void Measure(LineRenderer line, Entry e, WorldView view)
    {
        float pad = MathF.Max(1f, line.Width * view.PixelsPerUnit) / 2f + 1f;
        e.Bounds = AroundPoints(line.Positions, 0, view, pad);
        e.View = view;
    }

    public override RectF? ChangedOnly(Component component) =>
        component is LineRenderer line && _live.TryGetValue(line, out var e) ? e.ChangedOnly : null;

    /// <summary>
    /// When the stroke only gained points at its end since it was last reported, the area its pixels changed in: the
    /// new segments and the last two old ones, whose join and end cap give way to the new part. A mitred join
    /// reaches at most twice the half width from its point. Null for any other change.
    /// </summary>
    private static RectF? GrownPart(LineRenderer line, Entry e, WorldView view)
    {
        var points = line.Positions;
        int old = e.ReportedCount;
        if (old < 2 || points.Count <= old) return null;
        for (int i = 0; i < old; i++)
            if (points[i] != e.Reported[i]) return null;
        float pad = MathF.Max(1f, line.Width * view.PixelsPerUnit) + 2f;
        return AroundPoints(points, Math.Max(0, old - 3), view, pad);
    }

    /// <summary>The design-pixel rectangle round the points from <paramref name="from"/> on, each padded by <paramref name="pad"/>.</summary>
    private static RectF AroundPoints(IReadOnlyList<Vector3> points, int from, WorldView view, float pad)
    {
        RectF area = default;
        for (int i = from; i < points.Count; i++)
        {
            var p = view.ToDesign(points[i]);
            var r = new RectF(p.X - pad, p.Y - pad, 2f * pad, 2f * pad);
            area = i == from ? r : Damage.Union(area, r);
        }
        return area;
    }

    private static void Remember(LineRenderer line, Entry e)
    {
        var points = line.Positions;
        if (e.Reported.Length < points.Count) Array.Resize(ref e.Reported, Math.Max(points.Count, e.Reported.Length * 2));
        for (int i = 0; i < points.Count; i++) e.Reported[i] = points[i];
        e.ReportedCount = points.Count;
    }

    protected override void Draw(LineRenderer line, in DrawContext context) => context.Tools.Strokes.Draw(line, context.View);

    // ---- holding --------------------------------------------------------------------------------

    public bool Holds(Component component) => component is LineRenderer line && _held.ContainsKey(line);

    public IReadOnlyList<Component> Taken => _taken;

    public DrawItem? Slot => _slot;

    /// <summary>The renderer's item for a stroke just taken in: where the layer is drawn follows it.</summary>
    public void Keep(in DrawItem item)
    {
        if (!_held.TryGetValue((LineRenderer)item.Component, out var e)) return;
        e.Item = item;
        e.Seen = _walk;
        if (_slot is not { } slot || DrawItem.Sorting.Instance.Compare(item, slot) < 0) _slot = item;
    }

    public void BeginWalk() => _walk++;

    public void StillThere(in DrawItem item)
    {
        if (!_held.TryGetValue((LineRenderer)item.Component, out var e)) return;
        e.Item = item;
        e.Seen = _walk;
    }

    public void EndWalk(List<RectF> gone)
    {
        foreach (var (line, e) in _held)
        {
            if (e.Seen == _walk) continue;
            gone.Add(e.Bounds);
            _forgotten.Add(line);
        }
        foreach (var line in _forgotten) _held.Remove(line);
        _redraw |= _forgotten.Count > 0;
        if (_forgotten.Count > 0 && _held.Count == 0) _ink?.Clear();
        _forgotten.Clear();
        FindSlot();
    }

    public bool Release(Component component, out DrawItem item)
    {
        item = default;
        if (component is not LineRenderer line || !_held.Remove(line, out var e)) return false;
        item = e.Item;
        _redraw = true;
        if (_held.Count == 0) _ink?.Clear();
        FindSlot();
        return true;
    }

    public void DrawHeld(in DrawContext context) => _ink?.Draw();

    private void FindSlot()
    {
        _slot = null;
        foreach (var e in _held.Values)
            if (_slot is not { } slot || DrawItem.Sorting.Instance.Compare(e.Item, slot) < 0) _slot = e.Item;
    }

    public void Dispose() => _ink?.Dispose();
}
