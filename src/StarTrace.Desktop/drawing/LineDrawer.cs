using StarTrace.Desktop.Window;
using StarTrace.Runtime;
using StarTrace.Runtime.Ui;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Desktop.Drawing;

/// <summary>
/// Strokes as thick polylines. Strokes that have settled are drawn from the ink layer, which takes the place of the
/// first stroke it holds, so a frame's cost does not grow with what was drawn.
/// </summary>
internal sealed class LineDrawer : WorldDrawer<LineRenderer>, IDisposable
{
    private readonly List<LineRenderer> _lines = new();
    private readonly Dictionary<LineRenderer, (int Version, float Width, WorldView View, RectF Bounds)> _bounds = new(ReferenceEqualityComparer.Instance);
    private InkLayer? _ink;
    private int _inkPass = -1;

    protected override int Order(LineRenderer line) => line.Order;

    public override void BeginFrame()
    {
        _lines.Clear();
        _inkPass = -1;
    }

    protected override (RectF Bounds, int Hash) Mark(LineRenderer line, in DrawContext context)
    {
        // Reported in drawing order: the ink layer keeps to it.
        _lines.Add(line);
        var view = context.View;
        if (!_bounds.TryGetValue(line, out var known) || known.Version != line.Version || known.Width != line.Width || known.View != view)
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
            _bounds[line] = known;
        }
        return (known.Bounds, HashCode.Combine(line.Version, line.Width, line.Color, line.Style, line.Order));
    }

    public override bool Prepare(Letterbox letterbox, in DrawContext context)
    {
        if (_bounds.Count > 2 * _lines.Count + 64) _bounds.Clear();
        _ink ??= new InkLayer(context.Tools.Strokes);
        return _ink.Update(_lines, letterbox, context.View, context.Now);
    }

    public override void Draw(Component component, RectF bounds, RectF? clip, in DrawContext context)
    {
        if (_ink != null && _ink.Holds((LineRenderer)component))
        {
            // The layer takes the place of the first stroke it holds, wherever that stroke is.
            if (_inkPass == context.Pass) return;
            _inkPass = context.Pass;
            _ink.Draw();
            return;
        }
        base.Draw(component, bounds, clip, context);
    }

    protected override void Draw(LineRenderer line, in DrawContext context) => context.Tools.Strokes.Draw(line, context.View);

    public void Dispose() => _ink?.Dispose();
}
