using System.Numerics;
using StarTrace.Game.Level;
using StarTrace.Runtime;
using StarTrace.Runtime.Animation;
using StarTrace.Runtime.Audio;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Game.Activities;

/// <summary>
/// Lets a child notice a miss without being scolded: each miss the level counts plays a soft sound and shows a
/// short glow where the stroke went astray (the pen's latest point), swelling and fading away.
/// </summary>
public sealed class MissLook : Component
{
    public SoundSource? Sound;
    public Rgba GlowColor = Rgba.Parse("#FF8A65");

    /// <summary>Diameter of the glow at its fullest, in world units.</summary>
    public float GlowSize = 1.3f;
    public float GlowSeconds = 0.6f;

    private SceneObject? _glow;
    private SpriteRenderer? _look;
    private int _seenMisses;
    private readonly TimedMotion _glowing = new();

    protected override void OnStart()
    {
        _glow = World.CreateObject("Miss glow", Object);
        _look = _glow.AddComponent<SpriteRenderer>();
        _look.Shape = SpriteShape.Circle;
        // Over the strokes and the guide, under the dots.
        _look.Order = 15;
        _glow.SetActive(false);
    }

    protected override void OnFrame()
    {
        var level = GameController.Instance(World);
        if (level == null || _glow == null || _look == null) return;
        if (level.LosePoint > _seenMisses)
        {
            _seenMisses = level.LosePoint;
            Sound?.Play();
            _glow.Position = new Vector3(PenPoint(), 0f);
            _glow.SetActive(true);
            _glowing.Start(GlowSeconds);
        }
        if (!_glowing.IsRunning) return;
        float t = _glowing.Advance(World.Time.DeltaTime);
        if (!_glowing.IsRunning)
        {
            _glow.SetActive(false);
            return;
        }
        float size = GlowSize * (0.55f + 0.45f * t);
        _look.Size = Vector2.One;
        _look.Color = GlowColor with { A = (byte)(150 * (1f - t)) };
        _glow.LocalScale = new Vector3(size, size, 1f);
    }

    /// <summary>The last point of the stroke being drawn, or else of the newest stroke; the pointer if there is none.</summary>
    private Vector2 PenPoint()
    {
        var line = LineCreator.Inestance(World)?.activeLine;
        if (line?.points is { Count: > 0 } points) return points[^1];
        var strokes = World.FindComponents<Line>();
        for (int i = strokes.Count - 1; i >= 0; i--)
            if (strokes[i].points is { Count: > 0 } p) return p[^1];
        return World.ScreenToWorld(World.Input.PointerPosition);
    }
}
