using StarTrace.Runtime;

namespace StarTrace.Game.Activities;

/// <summary>
/// The figure's stroke demo (a follower walking the strokes in order) gets out of the way: its object is
/// switched off as soon as the child starts a stroke, or a moment after the walk is over.
/// </summary>
public sealed class StrokeDemo : Component
{
    /// <summary>How long the walker stays on the last point before leaving.</summary>
    public float LingerSeconds = 0.6f;

    private FollowThePath? _walk;
    private float _lingered;

    protected override void OnStart() => _walk = GetComponent<FollowThePath>();

    protected override void OnFrame()
    {
        if (LineCreator.Inestance(World)?.activeLine != null)
        {
            Object.SetActive(false);
            return;
        }
        if (_walk is not { Finished: true }) return;
        _lingered += World.Time.DeltaTime;
        if (_lingered >= LingerSeconds) Object.SetActive(false);
    }
}
