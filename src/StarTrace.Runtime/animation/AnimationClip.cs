namespace StarTrace.Runtime.Animation;

public enum TrackProperty { Position, Scale, Rotation, Color }

/// <summary>One key of a track: its time in seconds and the value (x,y,z for position and scale; degrees for rotation; r,g,b,a 0–255 for colour).</summary>
public sealed class Keyframe
{
    public float Time { get; set; }
    public float[] Value { get; set; } = Array.Empty<float>();
}

/// <summary>Keys of one property of the controller's object, or of a child by path.</summary>
public sealed class AnimationTrack
{
    public TrackProperty Property { get; set; }

    /// <summary>Path of a child below the controller's object; empty for the object itself.</summary>
    public string Target { get; set; } = "";
    public List<Keyframe> Keys { get; set; } = new();
}

/// <summary>A named animation state: tracks played from time 0 to <see cref="Duration"/>, looping or holding the last key.</summary>
public sealed class AnimationState
{
    public string Name { get; set; } = "";
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public List<AnimationTrack> Tracks { get; set; } = new();
}
