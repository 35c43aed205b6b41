using StarTrace.Runtime;
using StarTrace.Runtime.Ui;

namespace StarTrace.Desktop.Drawing;

/// <summary>
/// What changed on screen since the last drawn frame, as a few rectangles in design pixels. Each drawn thing
/// reports a key (the component or object that draws it), its bounds and a hash of everything that shapes its
/// pixels; a thing that appears, goes, or changes its hash damages its old and new bounds. Comparing against the
/// last frame actually drawn (not the last one looked at) means a skipped frame loses nothing.
/// </summary>
internal sealed class Damage
{
    /// <summary>More damage than this share of the screen is drawn whole: the rectangles would save little.</summary>
    private const float FullShare = 0.45f;

    private const int MaxRects = 6;

    private readonly record struct Mark(RectF Bounds, int Hash, long Stamp, RectF? ChangedOnly);

    private Dictionary<object, Mark> _drawn = new(ReferenceEqualityComparer.Instance);
    private Dictionary<object, Mark> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<RectF> _rects = new();
    private readonly List<RectF> _areas = new();
    private long _stamp;

    /// <summary>The damaged rectangles of the frame just compared, merged; empty when nothing changed.</summary>
    public IReadOnlyList<RectF> Rects => _rects;

    /// <summary>True when the damage is large enough that the whole screen should be drawn.</summary>
    public bool Whole { get; private set; }

    public void Begin()
    {
        _stamp++;
        _seen.Clear();
    }

    /// <summary>Reports one drawn thing; called for everything that will be drawn this frame.</summary>
    /// <param name="changedOnly">When the thing changed, the only area where its pixels did (see <see cref="IWorldDrawer.ChangedOnly"/>).</param>
    public void Add(object key, RectF bounds, int hash, RectF? changedOnly = null) => _seen[key] = new Mark(bounds, hash, _stamp, changedOnly);

    /// <summary>Damages an area whatever was reported: where something no longer reported by a key was drawn.</summary>
    public void Hit(RectF area) => _areas.Add(area);

    /// <summary>
    /// Forgets a thing without damaging it: it is drawn another way from now on (taken into a layer), with the same
    /// pixels, and is no longer reported.
    /// </summary>
    public void Absorb(object key)
    {
        _seen.Remove(key);
        _drawn.Remove(key);
    }

    /// <summary>Compares what was reported since <see cref="Begin"/> with the last drawn frame.</summary>
    public void Compare()
    {
        _rects.Clear();
        foreach (var r in _areas) AddRect(r);
        _areas.Clear();
        foreach (var (key, now) in _seen)
        {
            if (!_drawn.TryGetValue(key, out var before))
            {
                AddRect(now.Bounds);
                continue;
            }
            if (before.Hash == now.Hash && before.Bounds == now.Bounds) continue;
            if (now.ChangedOnly is { } only)
            {
                AddRect(only);
                continue;
            }
            AddRect(before.Bounds);
            AddRect(now.Bounds);
        }
        foreach (var (key, before) in _drawn)
            if (!_seen.ContainsKey(key)) AddRect(before.Bounds);
        Merge();
        float area = 0f;
        foreach (var r in _rects) area += r.Width * r.Height;
        Whole = area > FullShare * DesignScreen.Width * DesignScreen.Height;
    }

    /// <summary>The frame compared last has been drawn: it becomes the one the next frame is compared with.</summary>
    public void Drawn() => (_drawn, _seen) = (_seen, _drawn);

    /// <summary>Forgets the drawn frame, so that the next comparison damages everything.</summary>
    public void Forget() => _drawn.Clear();

    /// <summary>True when the bounds touch a damaged rectangle (thing outside all of them need not be drawn).</summary>
    public static bool Touches(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    public static RectF Union(RectF a, RectF b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.X + a.Width, b.X + b.Width) - x, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y);
    }

    private void AddRect(RectF r)
    {
        // A pixel more all round covers soft edges and rounding to whole pixels.
        r = new RectF(r.X - 2f, r.Y - 2f, r.Width + 4f, r.Height + 4f);
        var screen = DesignScreen.Rect;
        float x0 = MathF.Max(r.X, screen.X), y0 = MathF.Max(r.Y, screen.Y);
        float x1 = MathF.Min(r.X + r.Width, screen.Width), y1 = MathF.Min(r.Y + r.Height, screen.Height);
        if (x1 <= x0 || y1 <= y0) return;
        _rects.Add(new RectF(x0, y0, x1 - x0, y1 - y0));
    }

    /// <summary>Merges touching rectangles, then the cheapest pairs until few are left.</summary>
    private void Merge()
    {
        bool merged = true;
        while (merged)
        {
            merged = false;
            for (int i = 0; i < _rects.Count && !merged; i++)
                for (int j = i + 1; j < _rects.Count; j++)
                {
                    if (!Touches(_rects[i], _rects[j])) continue;
                    _rects[i] = Union(_rects[i], _rects[j]);
                    _rects.RemoveAt(j);
                    merged = true;
                    break;
                }
        }
        while (_rects.Count > MaxRects)
        {
            int bi = 0, bj = 1;
            float best = float.MaxValue;
            for (int i = 0; i < _rects.Count; i++)
                for (int j = i + 1; j < _rects.Count; j++)
                {
                    var u = Union(_rects[i], _rects[j]);
                    float cost = u.Width * u.Height - _rects[i].Width * _rects[i].Height - _rects[j].Width * _rects[j].Height;
                    if (cost < best) (best, bi, bj) = (cost, i, j);
                }
            _rects[bi] = Union(_rects[bi], _rects[bj]);
            _rects.RemoveAt(bj);
        }
    }
}
