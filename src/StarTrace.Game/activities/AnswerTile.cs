using System.Numerics;
using StarTrace.Runtime;
using StarTrace.Runtime.Animation;

namespace StarTrace.Game.Activities;

/// <summary>
/// An answer tile of a level whose tiles are dealt out (<see cref="AnswerShuffle"/>): made again after a wrong
/// answer, it goes straight back to the place it was dealt and pops up there, so the child sees where it went.
/// </summary>
public sealed class AnswerTile : Component
{
    /// <summary>How long the pop of a tile made again lasts.</summary>
    public float PopSeconds = 0.3f;

    private readonly TimedMotion _pop = new();
    private Vector3 _scale = Vector3.One;

    /// <summary>True while the tile pops up at its place.</summary>
    public bool Popping => _pop.IsRunning;

    protected override void OnCreate()
    {
        var shuffle = AnswerShuffle.Of(World);
        if (shuffle is not { Dealt: true }) return;
        shuffle.Place(Object);
        _scale = Object.LocalScale;
        _pop.Start(PopSeconds);
        Object.LocalScale = _scale * 0.6f;
    }

    protected override void OnFrame()
    {
        if (!Popping) return;
        float t = _pop.Advance(World.Time.DeltaTime);
        // Grows a little past its size and settles back.
        float grow = 0.6f + 0.4f * t + 0.15f * MathF.Sin(MathF.PI * t);
        Object.LocalScale = _scale * (t >= 1f ? 1f : grow);
    }
}
