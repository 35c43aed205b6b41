using StarTrace.Runtime;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Game.Tracing;

/// <summary>Fades a stroke's ink away and then removes the stroke: a scribble that went astray too often.</summary>
public sealed class InkFade : Component
{
    public float Seconds = 0.6f;

    private LineRenderer? _look;
    private Rgba _from;
    private float _age;

    protected override void OnStart()
    {
        _look = GetComponent<LineRenderer>();
        if (_look != null) _from = _look.Color;
    }

    protected override void OnFrame()
    {
        _age += World.Time.DeltaTime;
        float left = 1f - _age / Seconds;
        if (left <= 0f)
        {
            World.Destroy(Object);
            return;
        }
        if (_look != null) _look.Color = _from with { A = (byte)(_from.A * left) };
    }
}
