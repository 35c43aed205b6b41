using System.Numerics;
using StarTrace.Runtime;
using StarTrace.Runtime.Animation;
using StarTrace.Runtime.Sequences;

namespace StarTrace.Game.Demo;

/// <summary>Moves its object back and forth along x a few times, then rests, so that a still demo screen really is still.</summary>
public sealed class DemoShuttle : Component
{
    public float Distance = 4f;
    public float Seconds = 1f;
    public int Trips = 2;

    private readonly TimedMotion _leg = new();
    private Vector3 _home;
    private Sequence? _running;

    protected override void OnCreate() => _home = Object.LocalPosition;

    protected override void OnStart() => Run();

    /// <summary>Starts the trips again from the start position.</summary>
    public void Run()
    {
        _running?.Stop();
        Object.LocalPosition = _home;
        _running = StartSequence(Trip());
    }

    private IEnumerator<Wait> Trip()
    {
        for (int trip = 0; trip < Trips; trip++)
        {
            for (int leg = 0; leg < 2; leg++)
            {
                _leg.Start(Seconds);
                while (_leg.IsRunning)
                {
                    yield return Wait.NextFrame;
                    float f = _leg.Advance(World.Time.DeltaTime);
                    float eased = f * f * (3f - 2f * f);
                    float x = leg == 0 ? eased : 1f - eased;
                    Object.LocalPosition = _home + new Vector3(Distance * x, 0f, 0f);
                }
            }
        }
    }
}
