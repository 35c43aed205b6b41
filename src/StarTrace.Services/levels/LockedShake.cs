using System.Numerics;
using StarTrace.Runtime;
using StarTrace.Runtime.Animation;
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

    private readonly TimedMotion _shake = new();
    private Vector3 _rest;

    public void Tap()
    {
        if (!_shake.IsRunning) _rest = Object.LocalPosition;
        _shake.Start(Seconds);
        GetComponent<SoundSource>()?.Play();
    }

    protected override void OnFrame()
    {
        if (!_shake.IsRunning) return;
        float fade = 1f - _shake.Advance(World.Time.DeltaTime);
        if (!_shake.IsRunning)
        {
            Object.LocalPosition = _rest;
            return;
        }
        float dx = Swing * fade * MathF.Sin(_shake.Age * Rate * 2f * MathF.PI);
        Object.LocalPosition = _rest + new Vector3(dx, 0f, 0f);
    }
}
