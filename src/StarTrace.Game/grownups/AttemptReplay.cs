using System.Numerics;
using StarTrace.Game.Tracing;
using StarTrace.Runtime;
using StarTrace.Runtime.Ui;
using StarTrace.Runtime.Visuals;
using StarTrace.Services.Attempts;

namespace StarTrace.Game.GrownUps;

/// <summary>
/// Replays a recorded attempt on the figure's guide: the ink grows as it was drawn, at real speed or twice it,
/// each dot lights when it was reached, each miss shows where it happened, and a scribble that faded in the level
/// (judged again by the level's rule) fades here too. The figure is drawn scaled by
/// <see cref="Scale"/> around <see cref="Center"/>, so a replay fits beside the corner's lists.
/// </summary>
public sealed class AttemptReplay : Component
{
    public Vector2 Center = new(4.4f, 0f);
    public float Scale = 0.55f;

    /// <summary>Dots stay big enough to read their numbers, whatever the scale; the ink is drawn over them.</summary>
    public float DotSize = 0.4f;

    public Rgba GuideColor = new(230, 220, 200);
    public Rgba DotColor = new(242, 154, 56);
    public Rgba LitColor = new(53, 168, 82);
    public Rgba InkColor = new(61, 123, 224, 215);
    public Rgba MissColor = new(229, 57, 53);

    /// <summary>Shows "Play" or "Pause" for the play control.</summary>
    public TextLabel? PlayLabel;

    /// <summary>Shows the speed for the speed control.</summary>
    public TextLabel? SpeedLabel;

    private Attempt? _attempt;
    private readonly List<SceneObject> _made = new();
    private readonly List<LineRenderer> _ink = new();
    private readonly List<int> _shown = new();
    private readonly List<SpriteRenderer> _dots = new();
    private readonly List<SceneObject> _misses = new();
    private float[] _dotTimes = Array.Empty<float>();

    // When each stroke's ink faded in the level, judged again by the level's rule: after its last point; never for one that stayed.
    private float[] _fadeTimes = Array.Empty<float>();

    /// <summary>How long a faded stroke takes to go, as in the level.</summary>
    public float FadeSeconds = InkFade.DefaultSeconds;

    public bool Playing { get; private set; }
    public float Speed { get; private set; } = 1f;

    /// <summary>Seconds into the attempt.</summary>
    public float Time { get; private set; }
    public float Duration { get; private set; }

    /// <summary>Whether dot <paramref name="index"/> (tracing order, from 0) is lit at the current time.</summary>
    public bool IsLit(int index) => index < _dots.Count && _dotTimes[index] <= Time;

    public int DotCount => _dots.Count;

    /// <summary>Clears the replay and lays out <paramref name="attempt"/> on <paramref name="figure"/>, playing from its start.</summary>
    public void Show(FigureOutline figure, Attempt attempt)
    {
        Clear();
        _attempt = attempt;

        int n = 0;
        foreach (var stroke in figure.Strokes)
        {
            var guide = Line($"Guide {++n}", GuideColor, 0.95f, order: 1);
            guide.SetPositions(stroke.Select(ToWorld));
        }

        _dotTimes = new float[figure.Dots.Count];
        Array.Fill(_dotTimes, float.PositiveInfinity);
        foreach (var d in attempt.Dots)
            if (d.Index < _dotTimes.Length && d.Time < _dotTimes[d.Index]) _dotTimes[d.Index] = d.Time;
        for (int i = 0; i < figure.Dots.Count; i++)
        {
            var dot = Make($"Dot {i + 1}", figure.Dots[i]);
            var sprite = dot.AddComponent<SpriteRenderer>();
            sprite.Shape = SpriteShape.Circle;
            sprite.Size = new Vector2(DotSize, DotSize);
            sprite.Label = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            sprite.LabelSize = 0.22f;
            sprite.LabelColor = Rgba.White;
            sprite.Order = 5;
            _dots.Add(sprite);
        }

        n = 0;
        foreach (var _ in attempt.Strokes)
        {
            _ink.Add(Line($"Ink {++n}", InkColor, 0.3f, order: 10));
            _shown.Add(-1);
        }
        var pens = StrokeJudge.Replay(figure, attempt.Strokes);
        _fadeTimes = attempt.Strokes.Select((s, i) => i < pens.Count && pens[i].Faded && s.Count > 0 ? s[^1].Time : float.PositiveInfinity).ToArray();

        n = 0;
        foreach (var m in attempt.Misses)
        {
            var mark = Make($"Miss {++n}", m.At);
            var ring = mark.AddComponent<SpriteRenderer>();
            ring.Shape = SpriteShape.Ring;
            ring.Size = new Vector2(0.7f, 0.7f) * Scale;
            ring.Color = MissColor;
            ring.Order = 30;
            _misses.Add(mark);
        }

        float last = attempt.Strokes.Where(s => s.Count > 0).Select(s => s[^1].Time)
            .Concat(attempt.Dots.Select(d => d.Time)).Concat(attempt.Misses.Select(m => m.Time))
            .Concat(_fadeTimes.Where(float.IsFinite).Select(f => f + FadeSeconds)).DefaultIfEmpty(0f).Max();
        Duration = MathF.Max(0.1f, last + 0.5f);
        Time = 0f;
        Playing = true;
        Apply();
    }

    public void Clear()
    {
        foreach (var o in _made) World.Destroy(o);
        _made.Clear();
        _ink.Clear();
        _shown.Clear();
        _dots.Clear();
        _misses.Clear();
        _attempt = null;
        Playing = false;
        Time = Duration = 0f;
        ShowControls();
    }

    public void TogglePlay()
    {
        if (_attempt == null) return;
        if (!Playing && Time >= Duration) Time = 0f;
        Playing = !Playing;
        Apply();
    }

    public void ToggleSpeed()
    {
        Speed = Speed == 1f ? 2f : 1f;
        ShowControls();
    }

    /// <summary>Jumps to a share of the attempt (0 the start, 1 the end) and holds there.</summary>
    public void Seek(float fraction)
    {
        if (_attempt == null) return;
        Time = Math.Clamp(fraction, 0f, 1f) * Duration;
        Playing = false;
        Apply();
    }

    protected override void OnFrame()
    {
        if (!Playing) return;
        Time += World.Time.UnscaledDeltaTime * Speed;
        if (Time >= Duration)
        {
            Time = Duration;
            Playing = false;
        }
        Apply();
    }

    private void Apply()
    {
        if (_attempt != null)
        {
            for (int s = 0; s < _ink.Count; s++)
            {
                var points = _attempt.Strokes[s];
                int count = 0;
                while (count < points.Count && points[count].Time <= Time) count++;
                // A scribble that faded in the level fades here too, right after its last point.
                float gone = Math.Clamp((Time - _fadeTimes[s]) / FadeSeconds, 0f, 1f);
                _ink[s].Color = InkColor with { A = (byte)(InkColor.A * (1f - gone)) };
                if (count == _shown[s]) continue;
                _shown[s] = count;
                _ink[s].SetPositions(points.Take(count).Select(p => ToWorld(p.At)));
            }
            bool changed = false;
            for (int i = 0; i < _dots.Count; i++)
            {
                var want = IsLit(i) ? LitColor : DotColor;
                if (_dots[i].Color == want) continue;
                _dots[i].Color = want;
                changed = true;
            }
            for (int i = 0; i < _misses.Count; i++) _misses[i].SetActive(_attempt.Misses[i].Time <= Time);
            if (changed) World.MarkChanged();
        }
        ShowControls();
    }

    private void ShowControls()
    {
        if (PlayLabel != null) PlayLabel.Key = Playing ? "replay.pause" : "replay.play";
        if (SpeedLabel != null) SpeedLabel.Key = Speed == 1f ? "replay.speed1" : "replay.speed2";
    }

    private Vector3 ToWorld(Vector2 p)
    {
        var w = Center + p * Scale;
        return new Vector3(w.X, w.Y, 0f);
    }

    private SceneObject Make(string name, Vector2 at)
    {
        var o = World.CreateObject(name, Object);
        o.Position = ToWorld(at);
        _made.Add(o);
        return o;
    }

    private LineRenderer Line(string name, Rgba color, float width, int order)
    {
        var o = World.CreateObject(name, Object);
        _made.Add(o);
        var line = o.AddComponent<LineRenderer>();
        line.Color = color;
        line.Width = width * Scale;
        line.Order = order;
        return line;
    }
}
