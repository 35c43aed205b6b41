using System.Numerics;
using StarTrace.Game.Activities;
using StarTrace.Game.Content;
using StarTrace.Runtime;
using StarTrace.Runtime.Animation;
using StarTrace.Runtime.Audio;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Game.Tracing;

/// <summary>
/// Tells a child without words what the pen tracer found. A stroke begun in the wrong place (or at the wrong
/// end): the start ring of the stroke to draw swells and glows with a soft sound, and once the pen lifts the demo
/// hand walks that stroke again. A scribble that fades away: a gentle sound while its ink goes, and the hand
/// walks the stroke to write. Nothing else
/// changes: the stroke just did not count. Only the stroke to draw next shows its start mark (ring, arrow and
/// number), so where strokes start together or on each other's ink the marks never crowd one another.
/// </summary>
public sealed class StrokeCues : Component
{
    public SoundSource? StartSound;
    public SoundSource? FadeSound;

    /// <summary>The walker that shows a stroke again; found in the scene when not set.</summary>
    public StrokeDemo? Demo;

    public Rgba GlowColor = Rgba.Parse("#35A852");

    /// <summary>How long the start ring swells and glows, and how many times.</summary>
    public float CueSeconds = 1.2f;
    public int Pulses = 2;

    /// <summary>The same cue is not sounded again sooner than this.</summary>
    public float QuietSeconds = 1.0f;

    private PenTracer? _tracer;
    private SceneObject? _glow;
    private SpriteRenderer? _glowLook;
    private SceneObject? _ring;
    private Vector3 _ringScale = Vector3.One;
    private readonly TimedMotion _cue = new();
    private double _lastSound = double.NegativeInfinity;
    private int _showAfter = -1;
    private readonly List<SceneObject> _starts = new();
    private int _startShown = -2;

    /// <summary>The stroke whose start was last cued (from 0); -1 before any.</summary>
    public int LastCued { get; private set; } = -1;

    protected override void OnStart()
    {
        _tracer = GetComponent<PenTracer>();
        Demo ??= World.FindComponents<StrokeDemo>().FirstOrDefault();
        if (_tracer == null) return;
        var marks = World.FindByPath(ContentNames.FigureStartsPath);
        if (marks != null) _starts.AddRange(marks.Children);
        ShowStartInTurn();
        _tracer.WrongStart += OnWrongStart;
        _tracer.StrokeEnded += OnStrokeEnded;
        _tracer.Faded += OnFaded;
        _glow = World.CreateObject("Start cue", Object);
        _glowLook = _glow.AddComponent<SpriteRenderer>();
        _glowLook.Shape = SpriteShape.Circle;
        _glowLook.Size = Vector2.One;
        // Under the start ring and the dots, over the guide and the ink.
        _glowLook.Order = 4;
        _glow.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (_tracer == null) return;
        _tracer.WrongStart -= OnWrongStart;
        _tracer.StrokeEnded -= OnStrokeEnded;
        _tracer.Faded -= OnFaded;
    }

    private void OnWrongStart(int stroke, PenStart how)
    {
        LastCued = stroke;
        _showAfter = stroke;
        Sound(StartSound);
        var ring = stroke >= 0 && stroke < _starts.Count ? _starts[stroke].Children.FirstOrDefault(c => c.Name == ContentNames.StartRing) : null;
        if (ring == null || _glow == null) return;
        RestoreRing();
        _ring = ring;
        _ringScale = ring.LocalScale;
        _glow.Position = ring.Position;
        _glow.SetActive(true);
        _cue.Start(CueSeconds);
    }

    private void OnStrokeEnded(Line line)
    {
        if (_showAfter < 0) return;
        Demo?.ShowStroke(_showAfter);
        _showAfter = -1;
    }

    private void OnFaded(Line line)
    {
        // Whatever the scribble began as, the hand then shows the stroke to write.
        _showAfter = _tracer?.Judge?.StrokeInTurn ?? -1;
        Sound(FadeSound);
    }

    private void Sound(SoundSource? sound)
    {
        if (sound == null || World.Time.Time - _lastSound < QuietSeconds) return;
        _lastSound = World.Time.Time;
        sound.Play();
    }

    private void ShowStartInTurn()
    {
        int k = _tracer?.Judge?.StrokeInTurn ?? -1;
        if (k == _startShown) return;
        _startShown = k;
        for (int i = 0; i < _starts.Count; i++) _starts[i].SetActive(i == k);
    }

    protected override void OnFrame()
    {
        ShowStartInTurn();
        if (!_cue.IsRunning || _glow == null || _glowLook == null) return;
        float t = _cue.Advance(World.Time.DeltaTime);
        if (!_cue.IsRunning)
        {
            _glow.SetActive(false);
            RestoreRing();
            return;
        }
        float swell = 0.5f - 0.5f * MathF.Cos(t * Pulses * 2f * MathF.PI);
        if (_ring is { IsAlive: true } ring) ring.LocalScale = _ringScale * (1f + 0.3f * swell);
        // Bigger and stronger than the dot in turn's own glow, so it reads as "here".
        float size = 1.2f + 1.1f * swell;
        _glow.LocalScale = new Vector3(size, size, 1f);
        _glowLook.Color = GlowColor with { A = (byte)(170 * (1f - t * 0.6f) * (0.35f + 0.65f * swell)) };
    }

    private void RestoreRing()
    {
        if (_ring is { IsAlive: true } ring) ring.LocalScale = _ringScale;
        _ring = null;
    }
}
