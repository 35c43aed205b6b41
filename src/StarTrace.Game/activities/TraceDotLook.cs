using System.Numerics;
using StarTrace.Game.Level;
using StarTrace.Runtime;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Game.Activities;

/// <summary>
/// The look of a level's trace dots, the same in every tracing level whatever its scene file says: a light dot
/// with a dark number a child can read, ringed in the figure's own colour; the dot in turn pulses gently; a
/// traced dot becomes a small gold mark on the ink, and a dot that goes out again (its stroke faded) gets its ring
/// back. A dot lying under an earlier dot still to be traced (where strokes share a start, cross or go back over
/// themselves) stays hidden until that one is traced, so numbers are never drawn over each other. The dots' own
/// pictures and their tracing are left as they are: this only adds the ring, the pulse and the mark, and hides.
/// </summary>
public sealed class TraceDotLook : Component
{
    public Rgba DotColor = Rgba.Parse("#FFFDF6");
    public Rgba NumberColor = Rgba.Parse("#3A2A10");
    public Rgba TracedColor = Rgba.Parse("#FFC93C");

    /// <summary>Smallest dot and number, in world units (72 design pixels each): a dot to aim at, a number 32 pixels high (its digits about 24).</summary>
    public float MinDotSize = 0.64f;
    public float MinNumberSize = 0.44f;

    /// <summary>One slow breath of the dot in turn, in seconds.</summary>
    public float PulseSeconds = 1.2f;

    private sealed class Dot(PointColider point, SpriteRenderer? picture, SceneObject ring, SpriteRenderer ringLook)
    {
        public readonly PointColider Point = point;
        public readonly SpriteRenderer? Picture = picture;
        public readonly SceneObject Ring = ring;
        public readonly SpriteRenderer RingLook = ringLook;
        public Rgba RingColor = ringLook.Color;
        public Vector2 RingSize = ringLook.Size;
        public bool ShowsTraced;

        /// <summary>Earlier dots drawn where this one is: it shows once they are all traced.</summary>
        public readonly List<Dot> Under = new();
        public bool Hidden;
    }

    private readonly List<Dot> _dots = new();
    private SceneObject? _halo;
    private SpriteRenderer? _haloLook;
    private Dot? _inTurn;
    private float _phase;

    protected override void OnStart()
    {
        foreach (var point in World.FindComponents<PointColider>())
        {
            var picture = point.GetComponent<SpriteRenderer>();
            var figureColor = picture?.Color ?? TracedColor;
            float size = MinDotSize;
            if (picture != null)
            {
                size = MathF.Max(MinDotSize, MathF.Max(picture.Size.X, picture.Size.Y));
                picture.Size = new Vector2(size, size);
                picture.Color = DotColor;
                picture.LabelColor = NumberColor;
                picture.LabelSize = MathF.Max(MinNumberSize, picture.LabelSize);
            }
            var ring = World.CreateObject("Ring", point.Object);
            var ringLook = ring.AddComponent<SpriteRenderer>();
            ringLook.Shape = SpriteShape.Ring;
            ringLook.Size = new Vector2(size * 1.12f, size * 1.12f);
            ringLook.Color = figureColor;
            ringLook.Order = (picture?.Order ?? 20) + 1;
            _dots.Add(new Dot(point, picture, ring, ringLook));
        }
        if (_dots.Count == 0) return;
        foreach (var dot in _dots)
            foreach (var other in _dots)
                if (other.Point.CurrentCounter < dot.Point.CurrentCounter && Overlap(dot, other)) dot.Under.Add(other);
        ShowUncovered();
        _halo = World.CreateObject("Next dot", Object);
        _haloLook = _halo.AddComponent<SpriteRenderer>();
        _haloLook.Shape = SpriteShape.Circle;
        _haloLook.Order = (_dots[0].Picture?.Order ?? 20) - 1;
        _halo.SetActive(false);
        World.MarkChanged();
    }

    protected override void OnFrame()
    {
        if (_dots.Count == 0) return;
        bool changed = false;
        foreach (var dot in _dots)
        {
            if (!dot.ShowsTraced && dot.Picture is { Enabled: false }) { ShowTraced(dot); changed = true; }
            else if (dot.ShowsTraced && dot.Picture is { Enabled: true }) { ShowUntraced(dot); changed = true; }
        }
        if (changed) ShowUncovered();

        var next = DotInTurn();
        if (next != _inTurn)
        {
            _inTurn = next;
            _phase = 0f;
            if (next != null)
            {
                _halo!.Position = next.Point.Object.Position;
                _haloLook!.Color = next.RingLook.Color with { A = 90 };
            }
            _halo!.SetActive(next != null);
        }
        if (next == null) return;
        _phase = (_phase + World.Time.DeltaTime / PulseSeconds) % 1f;
        // A smooth swell and back; never smaller than the dot's ring, so it reads as a glow, not a jump.
        float swell = 0.5f - 0.5f * MathF.Cos(_phase * 2f * MathF.PI);
        float size = next.RingLook.Size.X * (1.15f + 0.45f * swell);
        _halo!.LocalScale = new Vector3(size, size, 1f);
        _haloLook!.Size = Vector2.One;
        _haloLook.Color = _haloLook.Color with { A = (byte)(110 - 60 * swell) };
    }

    /// <summary>The untraced dot whose place is the level's next step; none once the figure is done.</summary>
    private Dot? DotInTurn()
    {
        var level = GameController.Instance(World);
        if (level == null) return null;
        int counter = level.GetCounter();
        foreach (var dot in _dots)
            if (dot.Point.CurrentCounter == counter && !dot.ShowsTraced && dot.Picture is not { Enabled: false }) return dot;
        return null;
    }

    private void ShowTraced(Dot dot)
    {
        dot.ShowsTraced = true;
        dot.RingLook.Shape = SpriteShape.Circle;
        dot.RingLook.Color = TracedColor;
        dot.RingLook.Size = dot.RingSize * 0.42f;
    }

    private void ShowUntraced(Dot dot)
    {
        dot.ShowsTraced = false;
        dot.RingLook.Shape = SpriteShape.Ring;
        dot.RingLook.Color = dot.RingColor;
        dot.RingLook.Size = dot.RingSize;
    }

    /// <summary>Hides each untraced dot that an earlier untraced dot is drawn over, and shows the others.</summary>
    private void ShowUncovered()
    {
        foreach (var dot in _dots)
        {
            bool hide = !dot.ShowsTraced && dot.Under.Exists(u => !u.ShowsTraced);
            if (hide == dot.Hidden) continue;
            dot.Hidden = hide;
            dot.Ring.SetActive(!hide);
            if (dot.Picture == null) continue;
            dot.Picture.Color = dot.Picture.Color with { A = hide ? (byte)0 : DotColor.A };
            dot.Picture.LabelColor = dot.Picture.LabelColor with { A = hide ? (byte)0 : NumberColor.A };
        }
    }

    private static bool Overlap(Dot a, Dot b)
    {
        var pa = a.Point.Object.Position;
        var pb = b.Point.Object.Position;
        float apart = Vector2.Distance(new Vector2(pa.X, pa.Y), new Vector2(pb.X, pb.Y));
        return apart < (a.RingSize.X + b.RingSize.X) / 2f - Pixel;
    }

    /// <summary>One design pixel in world units: circles that overlap by less do not cover one another.</summary>
    private const float Pixel = 1f / 72f;
}
