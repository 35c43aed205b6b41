using System.Numerics;
using StarTrace.Game.Activities;
using StarTrace.Game.Content;
using StarTrace.Game.Tracing;
using StarTrace.Runtime;
using StarTrace.Runtime.Visuals;
using StarTrace.Services.Attempts;
using StarTrace.Services.Levels;

namespace StarTrace.Game.Level;

/// <summary>
/// Records how the child plays a tracing level, for the parents' corner: the ink of every stroke with its times,
/// the dots in the order they were reached, each miss where the ink was, and the result. It only watches the
/// level; the attempt is stored when the result shows, or when the child leaves before it.
/// </summary>
public sealed class AttemptRecorder : Component
{
    private AttemptStore? _store;
    private string? _level;
    private FigureOutline? _figure;
    private Attempt? _attempt;
    private double _started;

    private Line? _line;
    private List<StrokePoint>? _stroke;
    private int _taken;
    private int _dots;
    private int _misses;
    private Vector2? _lastInk;
    private bool _stored;

    /// <summary>The attempt being recorded; none where nothing is recorded.</summary>
    public Attempt? Current => _attempt;

    protected override void OnStart()
    {
        _store = AttemptStore.Of(World);
        _level = LevelPackage.Of(World)?.CurrentLevelName ?? World.Scenes.CurrentSceneName;
        _figure = ReadFigure();
        // A level without a figure to trace (dragging, rolling) has nothing a replay could show.
        if (_store == null || _figure.Dots.Count == 0) return;
        _attempt = new Attempt { StartedUtc = DateTime.UtcNow };
        _started = World.Time.Time;
    }

    protected override void OnFrame()
    {
        var level = GameController.Instance(World);
        if (_attempt == null || _stored || level == null) return;
        float t = (float)(World.Time.Time - _started);

        TakeInk(t);
        // A stroke that faded took its dots back: they count from when they are reached again.
        if (level.Counter < _dots)
        {
            _attempt.Dots.RemoveAll(d => d.Index >= level.Counter);
            _dots = level.Counter;
        }
        for (; _dots < level.Counter; _dots++) _attempt.Dots.Add(new DotReached(_dots, t));
        for (; _misses < level.LosePoint; _misses++)
        {
            var at = _lastInk ?? World.ScreenToWorld(World.Input.PointerPosition);
            _attempt.Misses.Add(new MissMark(at.X, at.Y, t));
        }
        _attempt.Duration = t;

        var result = level.lastPoint?.GetComponent<LastPoint>()?.StartsScene;
        if (result == LastPoint.SuccessState)
            Store(AttemptOutcome.Succeeded, level.HasClock ? level.Timer : Attempt.NoClock, StarRule.StarsFor(level, PenTracer.WrongStartsIn(World)));
        else if (result == LastPoint.FailState) Store(AttemptOutcome.Failed, 0f, 0);
    }

    protected override void OnDestroyed()
    {
        if (_attempt is { Strokes.Count: > 0 } && !_stored) Store(AttemptOutcome.Left, 0f, 0);
    }

    private void TakeInk(float t)
    {
        var line = LineCreator.Inestance(World)?.activeLine;
        if (line != _line)
        {
            // A stroke can end in the frame its last point came (a scribble that fades): that point is taken first.
            TakePoints(t);
            _line = line;
            _taken = 0;
            _stroke = null;
        }
        TakePoints(t);
    }

    private void TakePoints(float t)
    {
        var points = _line is { IsAlive: true } ? _line.points : null;
        if (points == null) return;
        if (_stroke == null)
        {
            if (_attempt!.PointCount >= AttemptStore.MaxPointsPerAttempt) return;
            _stroke = new List<StrokePoint>();
            _attempt.Strokes.Add(_stroke);
        }
        // Only this stroke grows while its points are taken; the others' share of the budget is counted once.
        int others = _attempt!.PointCount - _stroke.Count;
        for (; _taken < points.Count && others + _stroke.Count < AttemptStore.MaxPointsPerAttempt; _taken++)
        {
            var p = points[_taken];
            StrokeThinner.Add(_stroke, new StrokePoint(p.X, p.Y, t));
            _lastInk = p;
        }
    }

    private void Store(AttemptOutcome outcome, float timeLeft, int stars)
    {
        _stored = true;
        var a = _attempt!;
        a.Outcome = outcome;
        a.TimeLeft = timeLeft == Attempt.NoClock ? timeLeft : MathF.Max(0f, timeLeft);
        a.Stars = stars;
        _store!.Add(_level!, _figure!, a);
    }

    /// <summary>The figure as the level's pen tracer judges it, or, where none judges the strokes, as the scene lays it out.</summary>
    private FigureOutline ReadFigure()
    {
        var tracer = World.FindComponents<PenTracer>().FirstOrDefault();
        return tracer?.Figure ?? SceneFigure.Read(World, tracer?.StrokeStarts ?? Array.Empty<int>(), tracer?.PenRadius ?? StrokeJudge.DefaultPenRadius);
    }
}
