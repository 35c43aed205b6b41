/*
 * Moves one state's clock forward each frame and writes the sampled track values onto the object,
 * its children and their drawn components. Play chooses the state, rewinds the clock and shows the
 * first pose at once; OnFrame then advances the clock and shows the next. Both finish in Apply,
 * which works from _current and _time, so these must be set before it runs.
 */
using System.Numerics;
using StarTrace.Runtime.Ui;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Runtime.Animation;

/// <summary>Plays named states on its object (and children), from their start, while it is enabled.</summary>
public sealed class AnimationController : Component
{
    public List<AnimationState> States = new();

    /// <summary>State played when the object becomes active; empty for none.</summary>
    public string DefaultState = "";

    private AnimationState? _current;
    private float _time;

    public string? CurrentState => _current?.Name;
    public float StateTime => _time;

    /// <summary>Starts the named state from its beginning. An unknown name is logged and changes nothing.</summary>
    public void Play(string state)
    {
        var s = States.Find(x => x.Name == state);
        if (s == null)
        {
            Log.Error($"Animation state '{state}' not found on '{Object.Path}'");
            return;
        }
        _current = s;
        _time = 0f;
        Apply();
    }

    protected override void OnActivate()
    {
        // A controller that already has a state keeps it, so after being switched off and on it
        // goes on from the time it had reached.
        if (_current == null && DefaultState.Length > 0) Play(DefaultState);
    }

    protected override void OnFrame()
    {
        if (_current == null) return;
        // Tests the time before this frame's step, so the frame that crosses the end still reaches
        // Apply, which clamps to Duration and lands on the final pose.
        bool finished = !_current.Loop && _time >= _current.Duration;
        if (finished) return;
        _time += World.Time.DeltaTime;
        // The overshoot is kept: 1.05 s in a 1 s loop becomes 0.05 s. A zero duration is kept out
        // because a float remainder by zero is NaN.
        if (_current.Loop && _current.Duration > 0f) _time %= _current.Duration;
        Apply();
    }

    private void Apply()
    {
        if (_current == null) return;
        float t = _current.Loop ? _time : Math.Min(_time, _current.Duration);
        // The tracks share this buffer and Sample may return a slice of it, so each result must be
        // used before the next call.
        Span<float> buffer = stackalloc float[4];
        for (int ti = 0; ti < _current.Tracks.Count; ti++)
        {
            var track = _current.Tracks[ti];
            var target = track.Target.Length == 0 ? Object : Object.Find(track.Target);
            if (target == null || track.Keys.Count == 0) continue;
            var v = Sample(track.Keys, t, buffer);
            switch (track.Property)
            {
                case TrackProperty.Position when v.Length >= 2:
                    target.LocalPosition = new Vector3(v[0], v[1], v.Length > 2 ? v[2] : target.LocalPosition.Z);
                    break;
                case TrackProperty.Scale when v.Length >= 2:
                    target.LocalScale = new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 1f);
                    break;
                case TrackProperty.Rotation when v.Length >= 1:
                    target.LocalRotation = v[0];
                    break;
                case TrackProperty.Color when v.Length >= 3:
                    SetColor(target, new Rgba(B(v[0]), B(v[1]), B(v[2]), v.Length > 3 ? B(v[3]) : (byte)255));
                    break;
            }
        }
        World.MarkChanged();
    }

    private static byte B(float f) => (byte)Math.Clamp(MathF.Round(f), 0, 255);

    private static void SetColor(SceneObject target, Rgba c)
    {
        var sr = target.GetComponent<SpriteRenderer>();
        if (sr != null) sr.Color = c;
        var img = target.GetComponent<Image>();
        if (img != null) img.Color = c;
        var label = target.GetComponent<TextLabel>();
        if (label != null) label.Color = c;
    }

    private static ReadOnlySpan<float> Sample(List<Keyframe> keys, float t, Span<float> buffer)
    {
        // Needs at least one key, which Apply checks, and keys in rising time order. Times before
        // the first key or after the last take that key's value unblended.
        if (t <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (t > b.Time) continue;
            var a = keys[i - 1];
            float span = b.Time - a.Time;
            // With keys at 1 s and 3 s, t = 1.5 gives k = 0.25, so values 10 and 20 blend to 12.5.
            float k = span <= 0f ? 1f : (t - a.Time) / span;
            int n = Math.Min(Math.Min(a.Value.Length, b.Value.Length), buffer.Length);
            for (int j = 0; j < n; j++) buffer[j] = a.Value[j] + (b.Value[j] - a.Value[j]) * k;
            return buffer[..n];
        }
        return keys[^1].Value;
    }
}
