using StarTrace.Runtime;

namespace StarTrace.Game.Activities;

/// <summary>
/// The figure's stroke demo (a follower walking the strokes in order) gets out of the way: its object is
/// switched off as soon as the child starts a stroke, or a moment after the walk is over. Asked to, it shows one
/// stroke again (after a stroke begun in the wrong place), walking it from its start to its end.
/// </summary>
public sealed class StrokeDemo : Component
{
    /// <summary>How long the walker stays on the last point before leaving.</summary>
    public float LingerSeconds = 0.6f;

    private FollowThePath? _walk;
    private float _lingered;

    // While one stroke is shown again: the record after its last waypoint, and the child's stroke at that moment,
    // which does not send the hand away (only a new one does).
    private int _stopAt = -1;
    private Line? _drawnWhenShown;

    protected override void OnStart() => _walk = GetComponent<FollowThePath>();

    /// <summary>Walks stroke <paramref name="stroke"/> (from 0) once more, from its start, then leaves.</summary>
    public void ShowStroke(int stroke)
    {
        _walk ??= GetComponent<FollowThePath>();
        if (_walk == null || stroke < 0) return;
        var records = _walk.waypointsMaster;
        int start = 0, seen = 0;
        for (int i = 1; i < records.Length && seen < stroke; i++)
            if (records[i]?.IsJumb == true && ++seen == stroke) start = i;
        if (seen < stroke) return;
        int end = start + 1;
        while (end < records.Length && records[end]?.IsJumb != true) end++;
        _stopAt = end;
        _lingered = 0f;
        _drawnWhenShown = LineCreator.Inestance(World)?.activeLine;
        Object.SetActive(true);
        _walk.Enabled = true;
        _walk.WalkFrom(start);
    }

    protected override void OnFrame()
    {
        var drawing = LineCreator.Inestance(World)?.activeLine;
        if (drawing != null && drawing != _drawnWhenShown)
        {
            Leave();
            return;
        }
        if (_walk == null) return;
        bool done = _stopAt >= 0 ? _walk.waypointIndex >= _stopAt : _walk.Finished;
        if (!done) return;
        // The walk would jump on to the next stroke's start.
        if (_stopAt >= 0) _walk.Enabled = false;
        _lingered += World.Time.DeltaTime;
        if (_lingered >= LingerSeconds) Leave();
    }

    private void Leave()
    {
        _stopAt = -1;
        _drawnWhenShown = null;
        Object.SetActive(false);
    }
}
