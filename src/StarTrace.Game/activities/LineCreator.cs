using System.Numerics;
using StarTrace.Runtime;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Game.Activities;

/// <summary>
/// Turns the primary pointer into strokes inside the drawing area: a press starts a stroke from the
/// template, moving extends it, a release ends it. Input outside the area is not seen at all; a stroke whose
/// release came outside ends the first time the pointer is back inside with the button up, without a new segment.
/// </summary>
public sealed class LineCreator : Component
{
    public Blueprint? linePrefab;
    public float XPlus;
    public float XNegative;
    public float YPlus;
    public float YNegative;

    /// <summary>The stroke being drawn; none when idle.</summary>
    public Line? activeLine;

    public SceneObject? Hand;
    public bool isColor;

    /// <summary>Width given to each new stroke's line renderer; 0 keeps the template's.</summary>
    public float StrokeWidth;

    /// <summary>Colour given to each new stroke's line renderer; a fully transparent value keeps the template's.</summary>
    public Rgba StrokeColor = Rgba.Transparent;

    private bool _reportedBadTemplate;
    private Vector2 _pen;

    /// <summary>A stroke has begun: the new stroke and where the pen went down (a tap is a stroke of this one sample).</summary>
    public event Action<Line, Vector2>? StrokeBegun;

    /// <summary>The pen of the stroke being drawn moved: the stroke, its previous sample and this frame's.</summary>
    public event Action<Line, Vector2, Vector2>? PenMoved;

    /// <summary>The stroke being drawn has ended (released, replaced or ended by <see cref="EndStroke"/>).</summary>
    public event Action<Line>? StrokeEnded;

    /// <summary>The drawing input of <paramref name="world"/>'s running scene; absent once its object is gone.</summary>
    public static LineCreator? Inestance(World world) => world.Registered.Current<LineCreator>();

    protected override void OnStart()
    {
        if (!World.Registered.TryRegister(this)) World.Destroy(this);
    }

    protected override void OnDestroyed() => World.Registered.Forget(this);

    protected override void OnFrame()
    {
        var input = World.Input;
        var p = World.ScreenToWorld(input.PointerPosition);
        if (!(XNegative < p.X && p.X < XPlus && YNegative < p.Y && p.Y < YPlus)) return;

        if (input.GetPointerDown(0))
        {
            if (activeLine != null) Ended(activeLine);
            activeLine = NewStroke();
            if (isColor) Hand?.SetActive(true);
            if (activeLine != null)
            {
                _pen = p;
                StrokeBegun?.Invoke(activeLine, p);
            }
        }

        if (input.GetPointerUp(0) || (activeLine != null && !input.GetPointerHeld(0) && !input.GetPointerDown(0)))
        {
            // A finger that slides out and back in goes on drawing; but a stroke whose release fell outside
            // the area ends here, back inside with the button up, or a mouse would draw with no button held.
            EndStroke();
        }

        if (activeLine is { IsAlive: true } line)
        {
            var q = World.ScreenToWorld(input.PointerPosition);
            line.UpdateLine(q);
            if (isColor && Hand != null) Hand.Position = new Vector3(q.X, q.Y, 0f);
            var from = _pen;
            _pen = q;
            PenMoved?.Invoke(line, from, q);
        }
    }

    /// <summary>Ends the stroke being drawn, if any: the pen draws no more until it is pressed again.</summary>
    public void EndStroke()
    {
        if (isColor) Hand?.SetActive(false);
        if (activeLine == null) return;
        var line = activeLine;
        activeLine = null;
        Ended(line);
    }

    private void Ended(Line line) => StrokeEnded?.Invoke(line);

    private Line? NewStroke()
    {
        if (linePrefab == null)
        {
            ReportBadTemplate("has no stroke template (linePrefab)");
            return null;
        }
        var copy = World.Instantiate(linePrefab);
        var line = copy.GetComponent<Line>();
        if (line == null)
        {
            ReportBadTemplate($"stroke template '{linePrefab.Name}' carries no Line");
            return null;
        }
        var look = line.lineRenderer;
        if (look != null)
        {
            if (StrokeWidth > 0f) look.Width = StrokeWidth;
            if (StrokeColor.A != 0) look.Color = StrokeColor;
        }
        return line;
    }

    private void ReportBadTemplate(string what)
    {
        if (_reportedBadTemplate) return;
        _reportedBadTemplate = true;
        Log.Error($"LineCreator on '{Object.Path}' {what}; presses draw nothing");
    }
}
