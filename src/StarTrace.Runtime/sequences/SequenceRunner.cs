namespace StarTrace.Runtime.Sequences;

/// <summary>
/// Steps the timed sequences between frames: next-frame and seconds waits after the per-frame calls,
/// end-of-frame waits after rendering. A sequence stops with its owner's object.
/// </summary>
public sealed class SequenceRunner
{
    private readonly World _world;
    private readonly List<Sequence> _running = new();
    private readonly List<Sequence> _batch = new();

    internal SequenceRunner(World world) => _world = world;

    public int Count => _running.Count;

    internal Sequence Start(Component owner, IEnumerator<Wait> steps)
    {
        var seq = new Sequence(owner, steps);
        if (!owner.IsAlive || !owner.Object.ActiveInHierarchy)
        {
            _world.Log.Error($"Sequence not started: {owner.GetType().Name} on '{owner.Object.Path}' is inactive");
            seq.IsRunning = false;
            return seq;
        }
        _running.Add(seq);
        Advance(seq);
        return seq;
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) _running[i].IsRunning = false;
    }

    /// <summary>Resumes the sequences whose next-frame or seconds wait is over.</summary>
    internal void ResumeTimed()
    {
        if (_running.Count == 0) return;
        long frame = _world.Time.FrameCount;
        double now = _world.Time.Time;
        _batch.Clear();
        foreach (var s in _running)
        {
            if (!s.IsRunning) continue;
            bool due = s.Waiting.Kind switch
            {
                WaitKind.NextFrame => frame > s.YieldFrame,
                WaitKind.Seconds => frame > s.YieldFrame && now >= s.ResumeAt,
                _ => false,
            };
            if (due) _batch.Add(s);
        }
        foreach (var s in _batch) Advance(s);
        Prune();
    }

    /// <summary>Resumes the sequences that were waiting for the end of this frame.</summary>
    internal void ResumeEndOfFrame()
    {
        if (_running.Count == 0) return;
        long frame = _world.Time.FrameCount;
        _batch.Clear();
        foreach (var s in _running)
            if (s.IsRunning && s.Waiting.Kind == WaitKind.EndOfFrame && s.YieldFrame <= frame) _batch.Add(s);
        foreach (var s in _batch)
        {
            // A sequence that yields end-of-frame again from here waits for the next frame's end.
            Advance(s);
            if (s.IsRunning && s.Waiting.Kind == WaitKind.EndOfFrame) s.YieldFrame = frame + 1;
        }
        Prune();
    }

    private void Advance(Sequence s)
    {
        if (!s.IsRunning) return;
        var owner = s.Owner;
        if (!owner.IsAlive || !owner.Object.ActiveInHierarchy) { s.IsRunning = false; return; }
        bool more;
        try
        {
            more = s.Steps.MoveNext();
        }
        catch (Exception e)
        {
            _world.LogException(owner, "a sequence", e);
            more = false;
        }
        if (!more || !s.IsRunning) { s.IsRunning = false; return; }
        var w = s.Steps.Current;
        s.Waiting = w;
        s.YieldFrame = _world.Time.FrameCount;
        if (w.Kind == WaitKind.Seconds) s.ResumeAt = _world.Time.Time + w.Duration;
    }

    private void Prune()
    {
        for (int i = _running.Count - 1; i >= 0; i--)
            if (!_running[i].IsRunning) _running.RemoveAt(i);
    }
}
