using StarTrace.Runtime;
using StarTrace.Runtime.Animation;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Game.Activities;

/// <summary>
/// What a drop target shows when a wrong answer lands on it: it shakes its head, a few quick turns either way,
/// and blushes a soft colour for a moment, then stands as it was. Its drop target plays it (with the
/// "TryAgain" sound the child hears).
/// </summary>
public sealed class TryAgainCue : Component
{
    public float Seconds = 0.6f;

    /// <summary>The widest turn, in degrees.</summary>
    public float Degrees = 9f;

    public Rgba Blush = Rgba.Parse("#FFC9C9");

    /// <summary>Times the cue was played (tests read it).</summary>
    public int Played { get; private set; }

    private readonly TimedMotion _shake = new();
    private float _rotation;
    private Rgba _color;
    private SpriteRenderer? _look;

    /// <summary>True while the target shakes.</summary>
    public bool Showing => _shake.IsRunning;

    /// <summary>Starts the cue from its beginning (a second wrong answer during the first restarts it).</summary>
    public void Play()
    {
        if (!Showing)
        {
            _look = GetComponent<SpriteRenderer>();
            _rotation = Object.LocalRotation;
            if (_look != null) _color = _look.Color;
        }
        _shake.Start(Seconds);
        Played++;
        if (_look != null) _look.Color = Blush;
    }

    protected override void OnFrame()
    {
        if (!Showing) return;
        float t = _shake.Advance(World.Time.DeltaTime);
        if (!Showing)
        {
            Object.LocalRotation = _rotation;
            if (_look != null) _look.Color = _color;
            return;
        }
        Object.LocalRotation = _rotation + Degrees * (1f - t) * MathF.Sin(t * 6f * MathF.PI);
    }

    // A target put away mid-shake (the right answer came) stands as it was.
    protected override void OnDeactivate()
    {
        if (!Showing) return;
        // Run out at once: a target shown again starts still.
        _shake.Advance(float.PositiveInfinity);
        Object.LocalRotation = _rotation;
        if (_look != null) _look.Color = _color;
    }
}
