namespace StarTrace.Runtime;

/// <summary>
/// The components whose drawn values changed and the objects whose placement changed since the drawing last took
/// them, for a drawing that keeps what it made of things that stay the same (the window's layer of finished ink)
/// and must hear of the few that change without looking at every one each frame. Kept only while someone listens,
/// so a world without a window keeps nothing; each component or object is in it at most once.
/// </summary>
public sealed class DrawnChangeLog
{
    private readonly List<Component> _components = new();
    private readonly List<SceneObject> _moved = new();
    private long _round = 1;
    private bool _listening;

    /// <summary>While false (the default) nothing is kept.</summary>
    public bool Listening
    {
        get => _listening;
        set
        {
            _listening = value;
            if (!value) Clear();
        }
    }

    /// <summary>Components that changed something they draw, in the order they first did.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Objects whose own placement changed (their descendants moved with them).</summary>
    public IReadOnlyList<SceneObject> Moved => _moved;

    /// <summary>Forgets what was taken; a thing that changes again is kept again.</summary>
    public void Clear()
    {
        _components.Clear();
        _moved.Clear();
        _round++;
    }

    internal void Changed(Component c)
    {
        if (!_listening || c.DrawnLogRound == _round) return;
        c.DrawnLogRound = _round;
        _components.Add(c);
    }

    internal void Placed(SceneObject o)
    {
        if (!_listening || o.DrawnLogRound == _round) return;
        o.DrawnLogRound = _round;
        _moved.Add(o);
    }
}
