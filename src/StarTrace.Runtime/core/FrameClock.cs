namespace StarTrace.Runtime;

/// <summary>The clock the frame loop advances; components read it through <see cref="World.Time"/>.</summary>
public sealed class FrameClock
{
    /// <summary>Longest real frame time taken into account, so a stall does not turn into a jump.</summary>
    public const float MaxFrameTime = 0.1f;

    private float _timeScale = 1f;

    /// <summary>Seconds of this frame, scaled by <see cref="TimeScale"/>.</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world began; timed waits count in it.</summary>
    public double Time { get; private set; }
    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal void Advance(float realSeconds)
    {
        float real = Math.Clamp(realSeconds, 0f, MaxFrameTime);
        UnscaledDeltaTime = real;
        DeltaTime = real * _timeScale;
        Time += DeltaTime;
        FrameCount++;
    }
}
