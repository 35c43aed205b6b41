namespace StarTrace.Runtime.Sequences;

public enum WaitKind : byte { NextFrame, Seconds, EndOfFrame }

/// <summary>What a timed sequence waits for before its next step. <c>default</c> is the next frame.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds)
    {
        Kind = kind;
        Duration = seconds;
    }

    public WaitKind Kind { get; }

    /// <summary>Scaled seconds, for <see cref="WaitKind.Seconds"/>.</summary>
    public float Duration { get; }

    public static Wait NextFrame => default;
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0f);
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    public override string ToString() => Kind == WaitKind.Seconds ? $"Seconds({Duration})" : Kind.ToString();
}
