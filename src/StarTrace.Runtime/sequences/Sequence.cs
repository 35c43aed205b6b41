namespace StarTrace.Runtime.Sequences;

/// <summary>A running timed sequence: an iterator of <see cref="Wait"/> steps owned by one component.</summary>
public sealed class Sequence
{
    internal Sequence(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Component Owner { get; }
    internal IEnumerator<Wait> Steps { get; }
    internal Wait Waiting;
    internal long YieldFrame;
    internal double ResumeAt;

    /// <summary>True until the sequence has run its last step or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}
