using System.Numerics;
using StarTrace.Game.Level;
using StarTrace.Runtime;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Game.Activities;

/// <summary>
/// The look of a level's trace dots, the same in every tracing level whatever its scene file says: a light dot
/// with a dark number a child can read, ringed in the figure's own colour; the dot in turn pulses gently; a
/// traced dot becomes a small gold mark on the ink. The dots' own pictures and their tracing are left as they
/// are: this only adds the ring, the pulse and the mark.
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
        public bool ShowsTraced;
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
        foreach (var dot in _dots)
            if (!dot.ShowsTraced && dot.Picture is { Enabled: false }) ShowTraced(dot);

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
        dot.RingLook.Size *= 0.42f;
        World.MarkChanged();
    }
}
