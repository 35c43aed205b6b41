using System.Numerics;
using StarTrace.Services.Attempts;

namespace StarTrace.Game.Tracing;

/// <summary>How a pen stroke began, as the judge sees it.</summary>
public enum PenStart
{
    /// <summary>At the first dot of the stroke in turn, or where that stroke was left off: it reaches dots.</summary>
    Counts,

    /// <summary>Anywhere else: its ink stays, but it reaches nothing.</summary>
    Elsewhere,

    /// <summary>At the far end of the stroke in turn, so it would go the wrong way: it reaches nothing.</summary>
    AtItsEnd,

    /// <summary>Every dot is reached already.</summary>
    Finished,
}

/// <summary>What one move of the pen did: dots reached, dots gone out again, whether it strayed and whether the stroke faded.</summary>
public readonly record struct PenStep(int Reached, int WentOut, bool Strayed, bool Faded);

/// <summary>
/// The one rule of which stroke reaches a dot, used by the level as the child draws and by the parents' corner
/// over a recorded attempt. Only the pen of the stroke being drawn reaches a dot: the path between its last two
/// samples passing within the dot's reach, in tracing order; ink already on the page reaches nothing. A pen stroke
/// reaches dots only if it began within reach of its stroke's first dot (or of where that stroke was left off),
/// and only the dots of that stroke, or of the next where it starts at the same place. A pen stroke that strays
/// more than <see cref="MostStrays"/> times, into a fail zone or away from the figure, fades: the dots it reached
/// of a stroke it had not finished go out again. A stroke it finished stays traced.
/// </summary>
public sealed partial class StrokeJudge
{
    /// <summary>How near the pen passes a dot to reach it, where the figure does not say: the dot's touch radius 0.38 and the pen's half width 0.1.</summary>
    public const float DefaultReach = 0.48f;

    /// <summary>Half the width of the pen, for touching a fail zone.</summary>
    public const float DefaultPenRadius = 0.1f;

    /// <summary>
    /// Further than this from every taught stroke, the pen has left the figure: one stray. A writing child's wobble
    /// of 0.9 stays inside; colouring a stroke in with a margin of 1.0 does not.
    /// </summary>
    public const float StrayDistance = 1.0f;

    /// <summary>
    /// The strays a pen stroke may make; one more and it fades. Measured over every stroke of the content (bench
    /// "strays"): writing along the guide with a wobble of 0.7 makes at most 3 in a stroke, so 3 fades no child who
    /// keeps that close; scribbles begun at the right start then finish about one stroke in five, against two in
    /// three (colouring in) and all (a wide zig-zag) with no limit.
    /// </summary>
    public const int MostStrays = 3;

    private readonly FigureOutline _figure;
    private readonly int[] _strokeOf;
    private readonly int[] _starts;
    private readonly float _penRadius;
    private readonly int _mostStrays;
    private readonly bool[] _inZone;

    private bool _penDown;
    private bool _counts;
    private int _penStroke;
    private int _unbanked;
    private Vector2 _last;
    private bool _offFigure;

    /// <param name="mostStrays">The strays a pen stroke may make before it fades; <see cref="MostStrays"/> in play.</param>
    public StrokeJudge(FigureOutline figure, float penRadius = DefaultPenRadius, int mostStrays = MostStrays)
    {
        _figure = figure;
        _penRadius = penRadius;
        _mostStrays = mostStrays;
        _starts = StartsOf(figure);
        _strokeOf = new int[figure.Dots.Count];
        for (int k = 0; k < _starts.Length; k++)
            for (int i = _starts[k]; i < (k + 1 < _starts.Length ? _starts[k + 1] : _strokeOf.Length); i++) _strokeOf[i] = k;
        _inZone = new bool[figure.Zones.Count];
    }

    /// <summary>Dots reached so far, in order: the place of the dot in turn.</summary>
    public int Next { get; private set; }

    public int DotCount => _strokeOf.Length;
    public bool Complete => Next >= DotCount;

    /// <summary>The index of each stroke's first dot.</summary>
    public IReadOnlyList<int> StrokeStarts => _starts;

    /// <summary>The stroke whose dot is in turn; -1 once all are reached.</summary>
    public int StrokeInTurn => Complete ? -1 : _strokeOf[Next];

    /// <summary>Strays of the pen stroke being drawn.</summary>
    public int Strays { get; private set; }

    /// <summary>Whether the pen is down and still reaching dots.</summary>
    public bool Counting => _penDown && _counts;

    /// <summary>The stroke a dot belongs to.</summary>
    public int StrokeOf(int dot) => _strokeOf[dot];

    public float ReachOf(int dot) => dot < _figure.DotReach.Count ? _figure.DotReach[dot] : DefaultReach;

    /// <summary>The pen goes down at <paramref name="at"/>: a new stroke, which reaches the dot under it if it counts.</summary>
    public PenStart Begin(Vector2 at)
    {
        _penDown = true;
        _counts = false;
        _last = at;
        _unbanked = Next;
        Strays = 0;
        for (int z = 0; z < _inZone.Length; z++) _inZone[z] = false;
        _offFigure = false;
        CountStrays(at, at);
        if (Complete) return PenStart.Finished;

        int k = StrokeInTurn, first = _starts[k], last = LastDotOf(k);
        _penStroke = k;
        _counts = Near(at, first) || (Next > first && (Near(at, Next - 1) || Near(at, Next)));
        if (_counts)
        {
            Reach(at, at);
            return PenStart.Counts;
        }
        return last != first && Near(at, last) ? PenStart.AtItsEnd : PenStart.Elsewhere;
    }

    /// <summary>The pen moves on to <paramref name="to"/>; its path from the last sample is judged.</summary>
    public PenStep MoveTo(Vector2 to)
    {
        if (!_penDown) return default;
        var from = _last;
        _last = to;
        int before = Next;
        if (_counts) Reach(from, to);
        int reached = Next - before;
        bool strayed = CountStrays(from, to);
        if (Strays <= _mostStrays) return new PenStep(reached, 0, strayed, false);

        int wentOut = Next - _unbanked;
        Next = _unbanked;
        _penDown = false;
        _counts = false;
        return new PenStep(reached, wentOut, strayed, true);
    }

    /// <summary>The pen lifts.</summary>
    public void End()
    {
        _penDown = false;
        _counts = false;
    }

    private void Reach(Vector2 from, Vector2 to)
    {
        float t = 0f;
        while (!Complete)
        {
            int k = _strokeOf[Next];
            if (k != _penStroke)
            {
                // The pen finished its stroke: it goes on only into a stroke that starts where that one ended.
                if (Next != _starts[k] || Vector2.Distance(Dot(Next - 1), Dot(Next)) > ReachOf(Next))
                {
                    _counts = false;
                    return;
                }
                _penStroke = k;
            }
            if (PenGeometry.FirstWithin(from, to, Dot(Next), ReachOf(Next), t) is not { } hit) return;
            t = hit;
            Next++;
            // A finished stroke is kept, whatever the pen does after.
            if (Complete || _strokeOf[Next] != _penStroke) _unbanked = Next;
        }
    }

    private bool CountStrays(Vector2 from, Vector2 to)
    {
        int before = Strays;
        for (int z = 0; z < _inZone.Length; z++)
        {
            var zone = _figure.Zones[z];
            if (!_inZone[z] && PenGeometry.Touches(from, to, zone, _penRadius)) Strays++;
            _inZone[z] = PenGeometry.Touches(to, to, zone, _penRadius);
        }
        bool off = OffFigure(to);
        if (off && !_offFigure) Strays++;
        _offFigure = off;
        return Strays > before;
    }

    /// <summary>Whether <paramref name="p"/> lies on the figure's strokes, not on the blank paper around it.</summary>
    public bool OnFigure(Vector2 p) => !OffFigure(p);

    private bool OffFigure(Vector2 p)
    {
        if (_figure.Strokes.Count == 0) return false;
        foreach (var s in _figure.Strokes)
            if (PenGeometry.DistanceToPolyline(p, s) <= StrayDistance) return false;
        return true;
    }

    private Vector2 Dot(int i) => _figure.Dots[i];

    private bool Near(Vector2 p, int dot) => Vector2.Distance(p, Dot(dot)) <= ReachOf(dot);

    private int LastDotOf(int stroke) => (stroke + 1 < _starts.Length ? _starts[stroke + 1] : DotCount) - 1;

    /// <summary>
    /// The first dot of each stroke: as the figure keeps them, or, in a record made before they were kept, each dot
    /// given to the stroke it lies on, in order (the dots of one stroke follow one another).
    /// </summary>
    private static int[] StartsOf(FigureOutline figure)
    {
        int dots = figure.Dots.Count;
        if (dots == 0) return Array.Empty<int>();
        var kept = figure.StrokeStarts;
        if (kept.Count > 0 && kept[0] == 0 && kept.Zip(kept.Skip(1)).All(p => p.First < p.Second) && kept[^1] < dots) return kept.ToArray();
        if (figure.Strokes.Count <= 1) return new[] { 0 };

        var starts = new List<int> { 0 };
        int current = 0;
        for (int i = 1; i < dots && current + 1 < figure.Strokes.Count; i++)
        {
            var p = figure.Dots[i];
            if (PenGeometry.DistanceToPolyline(p, figure.Strokes[current]) <= 0.3f) continue;
            current++;
            starts.Add(i);
        }
        return starts.ToArray();
    }
}
