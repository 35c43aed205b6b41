using System.Numerics;

namespace StarTrace.Services.Attempts;

/// <summary>How an attempt ended.</summary>
public enum AttemptOutcome : byte
{
    /// <summary>The child left the level before its result.</summary>
    Left = 0,
    Succeeded = 1,
    Failed = 2,
}

/// <summary>A point of a drawn stroke, in world units, with its time in seconds from the attempt's start.</summary>
public readonly record struct StrokePoint(float X, float Y, float Time)
{
    public Vector2 At => new(X, Y);
}

/// <summary>A dot reached in its turn: its place in the tracing order (from 0) and when.</summary>
public readonly record struct DotReached(int Index, float Time);

/// <summary>A miss counted by a fail zone: where the ink was and when.</summary>
public readonly record struct MissMark(float X, float Y, float Time)
{
    public Vector2 At => new(X, Y);
}

/// <summary>One play of a level as the child drew it.</summary>
public sealed class Attempt
{
    public DateTime StartedUtc;
    public AttemptOutcome Outcome;

    /// <summary>0 to 3.</summary>
    public int Stars;

    /// <summary>Seconds left on the level's clock when the result came (0 when it never came, <see cref="NoClock"/> when the level had no clock).</summary>
    public float TimeLeft;

    /// <summary>The <see cref="TimeLeft"/> of a level played with no clock.</summary>
    public const float NoClock = -1f;

    /// <summary>Seconds from the start to the last thing recorded.</summary>
    public float Duration;

    public List<List<StrokePoint>> Strokes = new();
    public List<DotReached> Dots = new();
    public List<MissMark> Misses = new();

    public int PointCount => Strokes.Sum(s => s.Count);
}

/// <summary>
/// The figure a level asks for: its strokes in the taught order and direction, its dots in tracing order, where
/// each stroke's dots begin, how near the pen must come to each dot, and the areas a stroke should stay out of.
/// </summary>
public sealed class FigureOutline
{
    public List<Vector2[]> Strokes = new();
    public List<Vector2> Dots = new();

    /// <summary>The index in <see cref="Dots"/> of each stroke's first dot; empty in records made before it was kept.</summary>
    public List<int> StrokeStarts = new();

    /// <summary>How near the pen must pass each dot to reach it; empty in records made before it was kept.</summary>
    public List<float> DotReach = new();

    /// <summary>The outlines of the fail zones, in world units.</summary>
    public List<Vector2[]> Zones = new();

    public static FigureOutline Empty => new();
}

/// <summary>What is kept for one level: the figure as it was played and the latest attempts, oldest first.</summary>
public sealed class LevelAttempts
{
    public FigureOutline Figure = FigureOutline.Empty;
    public List<Attempt> Attempts = new();
}
