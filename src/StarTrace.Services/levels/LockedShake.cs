using System.Numerics;
using StarTrace.Runtime;
using StarTrace.Runtime.Audio;

namespace StarTrace.Services.Levels;

/// <summary>
/// A locked level's answer to a tap: the button shakes side to side for a moment, dying away, with a soft knock,
/// so a child sees that it heard the tap and that this door is closed for now.
/// </summary>
public sealed class LockedShake : Component
{
    public float Seconds = 0.45f;

    /// <summary>Widest swing, in design pixels.</summary>
    public float Swing = 14f;

    /// <summary>Swings per second.</summary>
    public float Rate = 9f;

    private Vector3 _rest;
    private float _age = float.PositiveInfinity;

    public void Tap()
    {
        if (_age >= Seconds) _rest = Object.LocalPosition;
        _age = 0f;
        GetComponent<SoundSource>()?.Play();
    }

    protected override void OnFrame()
    {
        if (_age >= Seconds) return;
        _age += World.Time.DeltaTime;
        if (_age >= Seconds)
        {
            Object.LocalPosition = _rest;
            return;
        }
        float fade = 1f - _age / Seconds;
        float dx = Swing * fade * MathF.Sin(_age * Rate * 2f * MathF.PI);
        Object.LocalPosition = _rest + new Vector3(dx, 0f, 0f);
    }
}
