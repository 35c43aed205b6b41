using StarTrace.Runtime;
using StarTrace.Runtime.Animation;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Game.Tracing;

/// <summary>Fades a stroke's ink away and then removes the stroke: a scribble that went astray too often.</summary>
public sealed class InkFade : Component
{
    /// <summary>How long a faded stroke takes to go, in the level and in its replay.</summary>
    public const float DefaultSeconds = 0.6f;

    public float Seconds = DefaultSeconds;

    private LineRenderer? _look;
    private Rgba _from;
    private readonly TimedMotion _fade = new();

    protected override void OnStart()
    {
        _look = GetComponent<LineRenderer>();
        if (_look != null) _from = _look.Color;
        _fade.Start(Seconds);
    }

    protected override void OnFrame()
    {
        float gone = _fade.Advance(World.Time.DeltaTime);
        if (!_fade.IsRunning)
        {
            World.Destroy(Object);
            return;
        }
        if (_look != null) _look.Color = _from with { A = (byte)(_from.A * (1f - gone)) };
    }
}
