/*
 * Builds a small headless world in which a LineCreator can be driven by scripted pointer input,
 * and turns points into text that tests can compare. The constructor sets up the scene and runs
 * one frame; a test then calls Play, which moves the pointer, sends button events and runs a frame
 * for each step, and afterwards reads the result through Strokes and Format. World, host and log
 * sink belong to one fixture, so a second Play goes on from the pointer and button state that the
 * first one left. Disposing the fixture disposes the world.
 */
using System.Globalization;
using System.Numerics;
using StarTrace.Game.Activities;
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Physics2D;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Game.Tests.Activities;

/// <summary>A world with a main camera, one drawing input over a 8 × 6 area around the origin, and a stroke template.</summary>
internal sealed class DrawingFixture : IDisposable
{
    public const float Right = 4f, Left = -4f, Top = 3f, Bottom = -3f;

    /// <summary>The template's own collider shape, which a one-point stroke must keep.</summary>
    public static readonly Vector2[] TemplateEdge = { new(-7f, -7f), new(-6f, -7f) };

    public DrawingFixture(bool colourMode = false)
    {
        World = new World();
        // LogLines is set by its initializer, which runs before this body, so the sink is attached
        // ahead of the first object and also sees what is logged during set-up.
        World.Log.AddSink(LogLines);
        Host = new HeadlessHost(World);
        var cam = World.CreateObject("Main Camera");
        cam.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent(new OrthoCamera { HalfHeight = 5f });
        Hand = World.CreateObject("Hand");
        // The hand starts hidden, so a test that finds it active knows that drawing switched it
        // on.
        Hand.SetActive(false);
        Creator = (LineCreator)World.CreateObject("Drawing").AddComponent(new LineCreator
        {
            linePrefab = StrokeTemplate(),
            XPlus = Right,
            XNegative = Left,
            YPlus = Top,
            YNegative = Bottom,
            Hand = Hand,
            isColor = colourMode,
        });
        Host.Frame();
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public LineCreator Creator { get; }
    public SceneObject Hand { get; }
    public MemoryLogSink LogLines { get; } = new();

    /// <summary>
    /// The collider gets a clone of TemplateEdge, so a change to a stroke's array cannot alter the
    /// shape the tests compare against.
    /// </summary>
    public static Blueprint StrokeTemplate() => new()
    {
        Name = "Stroke",
        Tag = "Line",
        Components =
        {
            Kind<LineRenderer>(),
            Kind<EdgeCollider2D>((c, _) => ((EdgeCollider2D)c).Points = (Vector2[])TemplateEdge.Clone()),
            Kind<Line>((c, _) =>
            {
                var line = (Line)c;
                // Both lookups go through the line's own object, which wires a stroke to its own
                // renderer and collider.
                line.lineRenderer = c.Object.GetComponent<LineRenderer>();
                line.edgeCol = c.Object.GetComponent<EdgeCollider2D>();
            }),
        },
    };

    /// <summary>
    /// Without a setter the component keeps its defaults and has no bindings; with one, a single
    /// binding does all the wiring.
    /// </summary>
    private static ComponentBlueprint Kind<T>(Action<Component, BuildContext>? set = null) where T : Component, new() => new()
    {
        Kind = typeof(T),
        Create = () => new T(),
        Fields = set == null ? new() : new() { new DelegateBinding { Field = "wiring", Setter = set } },
    };

    public List<Line> Strokes() => World.FindComponents<Line>();

    /// <summary>
    /// Runs one frame per ';'-separated step. A step is a world point "x,y", optionally followed by
    /// "down" and/or "up" (button events arriving before that frame), e.g. "0,0 down; 1,0; 2,0 up".
    /// </summary>
    public void Play(string script)
    {
        // Empty steps are dropped, so a trailing ';' adds no frame.
        foreach (var step in script.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var words = step.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // The pointer moves before the buttons change, so "5,0 up" releases at 5,0 and not at
            // the previous step's point.
            Host.MoveToWorld(ParsePoint(words[0]));
            foreach (var w in words.Skip(1))
            {
                if (w == "down") World.Input.PointerDown(0);
                else if (w == "up") World.Input.PointerUp(0);
                else throw new ArgumentException($"unknown word '{w}' in step '{step}'");
            }
            Host.Frame();
        }
    }

    public static Vector2 ParsePoint(string text)
    {
        var xy = text.Split(',');
        // The invariant culture keeps "0.5" readable on machines whose decimal sign is a comma,
        // which here separates x from y.
        return new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Null gives "none" while an empty sequence gives an empty string, so the two stay
    /// distinguishable in expected values.
    /// </summary>
    public static string Format(IEnumerable<Vector2>? points) =>
        points == null ? "none" : string.Join(" ", points.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.X:0.###},{p.Y:0.###}")));

    public void Dispose() => World.Dispose();
}
