namespace StarTrace.Runtime.Animation;

/// <summary>
/// The clock of a motion that lasts a set time (a shake, a glow, one leg of a trip): idle until started, then
/// advanced by each frame's scaled time until the time is up. The owner turns the share gone into its motion.
/// </summary>
public sealed class TimedMotion
{
    private float _seconds;

    /// <summary>Seconds since the start; infinite before the first start.</summary>
    public float Age { get; private set; } = float.PositiveInfinity;

    /// <summary>True from the start until the time is up; a motion of no length never runs.</summary>
    public bool IsRunning => Age < _seconds;

    /// <summary>Starts (or starts again) a motion of <paramref name="seconds"/>.</summary>
    public void Start(float seconds)
    {
        _seconds = seconds;
        Age = 0f;
    }

    /// <summary>Advances by <paramref name="frameSeconds"/> and returns the share of the time gone, 0 to 1.</summary>
    public float Advance(float frameSeconds)
    {
        Age += frameSeconds;
        return _seconds > 0f ? Math.Clamp(Age / _seconds, 0f, 1f) : 1f;
    }
}
