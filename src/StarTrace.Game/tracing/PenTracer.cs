using System.Numerics;
using StarTrace.Game.Activities;
using StarTrace.Game.Level;
using StarTrace.Runtime;
using StarTrace.Services.Attempts;

namespace StarTrace.Game.Tracing;

/// <summary>
/// Judges the strokes of a tracing level as the child draws them (<see cref="StrokeJudge"/>): each sample of the
/// pen of the stroke being drawn reaches the dot in turn, which is then traced; ink on the page reaches nothing.
/// A stroke begun away from its start reaches nothing and is told of (<see cref="WrongStart"/>), and counts as a
/// wrong start once its pen is on the figure; a stroke that
/// strays too often fades away and the dots it reached go out again. Sits beside the level's
/// <see cref="LineCreator"/>.
/// </summary>
public sealed class PenTracer : Component
{
    /// <summary>The place in the tracing order of each stroke's first dot, in stroke order.</summary>
    public int[] StrokeStarts = Array.Empty<int>();

    /// <summary>Half the pen's width: added to a dot's touch radius it gives how near the pen must pass.</summary>
    public float PenRadius = StrokeJudge.DefaultPenRadius;

    private LineCreator? _drawing;
    private List<List<PointColider>> _dots = new();
    private Line? _line;
    private bool _wrongStartPending;

    /// <summary>A stroke began away from the start of the stroke in turn (its index from 0) and counts for nothing.</summary>
    public event Action<int, PenStart>? WrongStart;

    /// <summary>A stroke strayed too often and fades away.</summary>
    public event Action<Line>? Faded;

    /// <summary>The stroke being judged ended.</summary>
    public event Action<Line>? StrokeEnded;

    public StrokeJudge? Judge { get; private set; }

    /// <summary>Strokes begun in the wrong place so far; with no clock they cost stars.</summary>
    public int WrongStarts { get; private set; }

    /// <summary>The wrong starts of every figure in the level.</summary>
    public static int WrongStartsIn(World world) => world.FindComponents<PenTracer>().Sum(t => t.WrongStarts);

    /// <summary>The figure as the judge sees it.</summary>
    public FigureOutline? Figure { get; private set; }

    protected override void OnStart()
    {
        _drawing = GetComponent<LineCreator>() ?? LineCreator.Inestance(World);
        if (_drawing == null)
        {
            Log.Error($"PenTracer on '{Object.Path}' finds no LineCreator; the strokes are not judged");
            return;
        }
        _dots = SceneFigure.DotsByPlace(World);
        Figure = SceneFigure.Read(World, StrokeStarts, PenRadius);
        Judge = new StrokeJudge(Figure, PenRadius);
        foreach (var place in _dots)
            foreach (var dot in place) dot.LeaveToPen();
        _drawing.StrokeBegun += OnBegun;
        _drawing.PenMoved += OnMoved;
        _drawing.StrokeEnded += OnEnded;
    }

    protected override void OnDestroyed()
    {
        if (_drawing == null) return;
        _drawing.StrokeBegun -= OnBegun;
        _drawing.PenMoved -= OnMoved;
        _drawing.StrokeEnded -= OnEnded;
    }

    private void OnBegun(Line line, Vector2 at)
    {
        if (Judge == null || !IsActiveAndEnabled) return;
        _line = line;
        int before = Judge.Next;
        var how = Judge.Begin(at);
        Trace(before);
        _wrongStartPending = false;
        if (how is PenStart.Elsewhere or PenStart.AtItsEnd)
        {
            // A tap on the blank paper costs nothing: the start is only wrong once the pen is on the figure.
            if (Judge.OnFigure(at)) WrongStarts++;
            else _wrongStartPending = true;
            WrongStart?.Invoke(Judge.StrokeInTurn, how);
        }
    }

    private void OnMoved(Line line, Vector2 from, Vector2 to)
    {
        if (Judge == null || line != _line) return;
        int before = Judge.Next;
        var step = Judge.MoveTo(to);
        Trace(before);
        if (_wrongStartPending && Judge.OnFigure(to))
        {
            _wrongStartPending = false;
            WrongStarts++;
        }
        if (step.Faded) Fade(line, step.WentOut);
    }

    private void OnEnded(Line line)
    {
        if (line != _line) return;
        Judge?.End();
        _line = null;
        _wrongStartPending = false;
        StrokeEnded?.Invoke(line);
    }

    private void Trace(int from)
    {
        for (int i = from; i < Judge!.Next && i < _dots.Count; i++)
            foreach (var dot in _dots[i]) dot.ReachByPen();
    }

    private void Fade(Line line, int wentOut)
    {
        var level = GameController.Instance(World);
        for (int i = Judge!.Next + wentOut - 1; i >= Judge.Next; i--)
        {
            foreach (var dot in _dots[i]) dot.GoOut();
            level?.TakeBackCounter();
        }
        if (line.edgeCol != null) line.edgeCol.Enabled = false;
        if (line.GetComponent<InkFade>() == null) line.Object.AddComponent<InkFade>();
        Faded?.Invoke(line);
        _drawing?.EndStroke();
    }
}
