using System.Globalization;
using System.Numerics;
using StarTrace.Game.Content;
using StarTrace.Runtime;

namespace StarTrace.FigureGen;

/// <summary>
/// Writes the level scene of one figure: the level frame (controller, countdown, result), a faint guide
/// of the figure, its numbered dots with the start of every stroke marked, hint arrows along the strokes,
/// a walker that shows the stroke order, invisible fail zones, the drawing input and the "TK" sound.
/// </summary>
public static class LevelSceneWriter
{
    public const string FrameTemplate = "LevelFrame";
    public const string ControllerField = "GameController.";
    public const string ResultField = "LastPoint.";
    public const string ControllerPath = "Level";
    public const string ResultPath = "Canvas/LevelEnd";
    public const string StrokeTemplate = "Stroke";
    public const string TraceSoundClip = "tk.wav";
    public const string StartCueClip = "start-here.wav";
    public const string FadeClip = "fade.wav";

    /// <summary>Left, right, bottom, top of the drawing area when the figure does not give its own.</summary>
    public static readonly float[] DefaultArea = { -4.6f, 4.6f, -4.7f, 2.6f };

    /// <summary>The level's paper; the guide colour is chosen to show faintly on it.</summary>
    public static readonly string PaperColor = DesignScreen.Paper.ToHex();

    public const float DotSize = 0.56f;
    /// <summary>With the pen's half width (0.1) this is how near the pen must pass to reach a dot: more than a
    /// wobble of 0.45 off the path.</summary>
    public const float DotTouchRadius = 0.38f;

    /// <summary>A dot made by a tap (the dot of an i, the ٠) is drawn this wide and reached this far out: a target a small finger hits.</summary>
    public const float TapDotSize = 1.0f, TapTouchRadius = 0.6f;
    public const float GuideWidth = 0.95f;
    public const string GuideColor = "#E6DCC8";
    public const string DotColor = "#F29A38";
    public const string StartColor = "#35A852";

    // Draw order: guide under the ink, the ink under the dots, so numbers stay readable until traced.
    private const int GuideOrder = 0, StartMarkOrder = 5, DotOrder = 20;

    public static string Write(Figure figure)
    {
        var strokes = FigurePath.Strokes(figure);
        var points = FigurePath.TracePoints(figure);
        var zones = figure.FailZones.Select(z => ZoneGeometry.Outline(z, figure.Source)).ToList();
        var area = figure.Area ?? DefaultArea;
        Validate(figure, strokes, points, zones, area);

        var roots = new List<object?>
        {
            Obj("Main Camera", new[] { Kind("OrthoCamera").Set("HalfHeight", 5f).Set("Background", PaperColor) }, position3: new Vector3(0, 0, -10)),
            Frame(figure, points.Count),
            Obj("TK", new[] { Kind("SoundSource").Set("Clip", TraceSoundClip) }, tag: ContentNames.TraceSoundTag),
            Obj(ContentNames.Figure, children:
            [
                .. (figure.WritingLines ? new[] { WritingLines.Lines(area) } : Array.Empty<JObj>()),
                .. Picture(figure),
                // A tap's guide is a line that goes nowhere: a faint disc under its dot.
                Obj(ContentNames.FigureGuide, children: strokes.Select((s, i) => Obj($"Guide {i + 1}", new[]
                {
                    Kind("LineRenderer").Set("Width", GuideWidth).Set("Color", GuideColor).Set("Order", GuideOrder).Set("Points", (s.Count == 1 ? new List<Vector2> { s[0], s[0] } : s).Select(p => P3(p)).ToList()),
                }))),
                Obj(ContentNames.FigureStarts, children: StartMarks(strokes, points, area)),
                .. Enumerable.Range(0, strokes.Count).Select(k => Obj($"Stroke {k + 1}",
                    children: points.Select((p, i) => (p, i)).Where(t => t.p.Stroke == k).Select(t => Dot(t.p, t.i, t.i == 0 || points[t.i - 1].Stroke != k)))),
                Obj("Fail zones", children: zones.Select((z, i) => Zone(z, i))),
                StrokeGuides.Arrows(strokes, points),
                StrokeGuides.DemoPath(strokes),
            ]),
            StrokeGuides.Demo(strokes),
            Obj("Drawing", new[]
            {
                Kind("LineCreator")
                    .Set("linePrefab", "$" + StrokeTemplate)
                    .Set("XNegative", area[0]).Set("XPlus", area[1]).Set("YNegative", area[2]).Set("YPlus", area[3])
                    .Set("StrokeWidth", figure.Ink.Width).Set("StrokeColor", figure.Ink.Color),
                Kind("PenTracer").Set("StrokeStarts", Enumerable.Range(0, strokes.Count).Select(k => (object?)points.FindIndex(p => p.Stroke == k)).ToList()),
                Kind("StrokeCues").Set("StartSound", "@Drawing/Start cue").Set("FadeSound", "@Drawing/Fade").Set("Demo", "@" + StrokeGuides.DemoName),
            }, children: new[]
            {
                Obj("Start cue", new[] { Kind("SoundSource").Set("Clip", StartCueClip) }),
                Obj("Fade", new[] { Kind("SoundSource").Set("Clip", FadeClip) }),
            }),
        };
        return JsonText.Write(new JObj().Set("objects", roots));
    }

    /// <summary>The figure's picture under its guide, as the child sees the figure in print.</summary>
    private static IEnumerable<JObj> Picture(Figure figure)
    {
        if (figure.Picture is not { } p) yield break;
        if (string.IsNullOrWhiteSpace(p.Image)) throw new FigureException($"{figure.Source}: the picture names no image");
        yield return Obj("Picture", new[]
        {
            Kind("SpriteRenderer").Set("Image", p.Image).Set("Size", P2(Vec.Of(p.Size, "the picture's size", figure.Source))).Set("Order", GuideOrder - 1),
        }, position: Vec.Of(p.Center, "the picture's centre", figure.Source));
    }

    private static JObj Frame(Figure figure, int totalPoint) => Frame(figure.Family, figure.LastLevel, totalPoint);

    /// <summary>The level frame of a level of <paramref name="family"/> that counts <paramref name="totalPoint"/> steps.</summary>
    internal static JObj Frame(string family, bool lastLevel, int totalPoint, JObj? more = null)
    {
        var set = new JObj()
            .Set($"{ControllerPath}/{ControllerField}TotalPoint", totalPoint)
            .Set($"{ControllerPath}/{ControllerField}preSeneName", family);
        if (lastLevel)
        {
            set.Set($"{ResultPath}/{ResultField}isLastLevel", true);
            set.Set($"{ResultPath}/{ResultField}PreScene", family);
        }
        if (more != null) set.AddRange(more);
        return new JObj().Set("include", FrameTemplate).Set("set", set);
    }

    private static JObj Dot(TracePoint dot, int place, bool startsStroke)
    {
        var number = (place + 1).ToString(CultureInfo.InvariantCulture);
        float size = dot.IsTap ? TapDotSize : DotSize;
        return Obj($"Dot {number}", new[]
        {
            Kind("SpriteRenderer").Set("Shape", "Circle").Set("Size", P2(new Vector2(size, size)))
                .Set("Color", startsStroke ? StartColor : DotColor).Set("Order", DotOrder)
                .Set("Label", number).Set("LabelSize", 0.3f).Set("LabelColor", "#FFFFFF"),
            Kind("CircleCollider2D").Set("Radius", dot.IsTap ? TapTouchRadius : DotTouchRadius).Set("IsTrigger", true),
            Kind("PointColider").Set("CurrentCounter", place),
        }, position: dot.Position);
    }

    /// <summary>
    /// The start of stroke k: a green ring round its first dot, an arrow beside it pointing the way the
    /// stroke goes, and the stroke's number when the figure has several, on the side clear of the ink.
    /// </summary>
    /// <summary>The start marks in stroke order, each placed clear of the marks before it.</summary>
    private static List<JObj> StartMarks(List<List<Vector2>> strokes, List<TracePoint> points, float[] area)
    {
        var taken = new List<Vector2[]>();
        return Enumerable.Range(0, strokes.Count).Select(k => StartMark(k, strokes, points, area, taken)).ToList();
    }

    /// <summary>The widest ring round a stroke's first dot; narrower where another dot stands close.</summary>
    public const float StartRingSize = 0.95f;

    /// <summary>
    /// The start of stroke k: a green ring round its first dot, an arrow beside it pointing the way the
    /// stroke goes, and the stroke's number when the figure has several, on the side clear of the ink, the
    /// dots and the marks of the strokes before (<paramref name="taken"/>, added to).
    /// </summary>
    private static JObj StartMark(int k, List<List<Vector2>> strokes, List<TracePoint> points, float[] area, List<Vector2[]> taken)
    {
        var first = points.First(p => p.Stroke == k);
        var start = first.Position;
        var d = first.Heading;
        Vector2[] ArrowAt(Vector2 side, float reach) => new[] { start + side * reach - d * 0.4f, start + side * reach + d * 0.45f };
        float Room(Vector2 q) =>
            q.X < area[0] + 0.3f || q.X > area[1] - 0.3f || q.Y < area[2] + 0.3f || q.Y > area[3] - 0.15f ? -1f
            : new[]
            {
                strokes.Min(s => FigurePath.DistanceToPolyline(q, s, s.Count)),
                points.Where(p => p != first).Select(p => Vector2.Distance(p.Position, q) - FigurePath.DotSpan / 2f).DefaultIfEmpty(9f).Min(),
                taken.Select(t => FigurePath.DistanceToPolyline(q, t, t.Length) - 0.3f).DefaultIfEmpty(9f).Min(),
            }.Min();
        // The arrow goes on the side with the most room, a little further out where the marks of earlier
        // strokes crowd it; then the number behind its tail, beyond its middle or ahead of its tip, wherever
        // it stays on the page with the most room from the rest.
        var normal = new Vector2(-d.Y, d.X);
        var (n, reach) = new[] { normal, -normal }
            .SelectMany(side => new[] { 0.72f, 1.0f }.Select(r => (Side: side, Reach: r)))
            .OrderByDescending(c => ArrowAt(c.Side, c.Reach).Min(Room) - (c.Reach - 0.72f) * 0.5f)
            .First();
        var numberAt = new[] { start + n * reach - d * 0.85f, start + n * (reach + 0.58f), start + n * reach + d * 0.9f }
            .OrderByDescending(Room).First();
        var arrow = ArrowAt(n, reach);
        var tip = arrow[1];
        var headA = tip - d * 0.28f + n * 0.2f;
        var headB = tip - d * 0.28f - n * 0.2f;
        // The ring stays off the circles of the dots around and the rings of the other starts (each of a pair
        // of starts keeps to its half of the room between them). Where a dot stands right beside the start the
        // ring shrinks onto the dot's own: the green dot marks the start by itself.
        var others = points.Where(p => p != first).ToList();
        float ring = new[]
        {
            StartRingSize,
            others.Select(p => 2f * Vector2.Distance(p.Position, start) - FigurePath.DotSpan).DefaultIfEmpty(StartRingSize).Min(),
            others.Where(p => points.First(q => q.Stroke == p.Stroke) == p).Select(p => Vector2.Distance(p.Position, start)).DefaultIfEmpty(StartRingSize).Min(),
        }.Min();
        ring = FigurePath.Round(MathF.Floor(MathF.Max(ring, FigurePath.DotSpan) * 1000f) / 1000f);
        // A tap has no way to go: its start is a ring round its big dot, with no arrow.
        if (first.IsTap) ring = FigurePath.Round(TapDotSize * 1.15f);
        if (!first.IsTap)
        {
            taken.Add(arrow);
            taken.Add(new[] { tip, headA, headB });
        }
        if (strokes.Count > 1) taken.Add(new[] { numberAt });
        var parts = new List<JObj>
        {
            Obj(ContentNames.StartRing, new[] { Kind("SpriteRenderer").Set("Shape", "Ring").Set("Size", P2(new Vector2(ring, ring))).Set("Color", StartColor).Set("Order", StartMarkOrder) }, position: start),
        };
        if (!first.IsTap)
        {
            parts.Add(Obj("Arrow", new[] { Arrow(arrow) }));
            parts.Add(Obj("Arrow head", new[] { Arrow(new[] { headA, tip, headB }) }));
        }
        if (strokes.Count > 1)
            parts.Add(Obj("Number", new[]
            {
                Kind("SpriteRenderer").Set("Shape", "Circle").Set("Size", P2(new Vector2(0.46f, 0.46f))).Set("Color", PaperColor).Set("Order", StartMarkOrder)
                    .Set("Label", (k + 1).ToString(CultureInfo.InvariantCulture)).Set("LabelSize", 0.42f).Set("LabelColor", StartColor),
            }, position: Snap(numberAt)));
        return Obj($"Start {k + 1}", children: parts);
    }

    private static Vector2 Snap(Vector2 p) => new(FigurePath.Round(p.X), FigurePath.Round(p.Y));

    private static JObj Arrow(Vector2[] path) =>
        Kind("LineRenderer").Set("Width", 0.12f).Set("Color", StartColor).Set("Order", StartMarkOrder).Set("Points", path.Select(p => P3(Snap(p))).ToList());

    private static JObj Zone(Vector2[] outline, int index)
    {
        var name = $"Zone {index + 1}";
        bool isBox = outline.Length == 4 && outline[0].Y == outline[1].Y && outline[1].X == outline[2].X && outline[2].Y == outline[3].Y && outline[3].X == outline[0].X;
        if (isBox)
        {
            var centre = (outline[0] + outline[2]) / 2f;
            var size = outline[2] - outline[0];
            return Obj(name, new[] { Kind("BoxCollider2D").Set("Size", P2(size)).Set("IsTrigger", true), Kind("FaliController") }, position: centre);
        }
        return Obj(name, new[] { Kind("PolygonCollider2D").Set("Points", outline.Select(p => P2(p)).ToList()).Set("IsTrigger", true), Kind("FaliController") });
    }

    private static void Validate(Figure figure, List<List<Vector2>> strokes, List<TracePoint> points, List<Vector2[]> zones, float[] area)
    {
        string src = figure.Source;
        if (string.IsNullOrWhiteSpace(figure.Scene)) throw new FigureException($"{src}: the figure names no scene");
        if (string.IsNullOrWhiteSpace(figure.Family)) throw new FigureException($"{src}: the figure names no family screen");
        if (area.Length != 4 || area[0] >= area[1] || area[2] >= area[3]) throw new FigureException($"{src}: the area is [left, right, bottom, top]");
        foreach (var p in strokes.SelectMany(s => s))
            if (!(area[0] + 0.5f < p.X && p.X < area[1] - 0.5f && area[2] + 0.5f < p.Y && p.Y < area[3] - 0.5f))
                throw new FigureException($"{src}: the figure point ({p.X}, {p.Y}) lies too close to the edge of the drawing area");
        for (int i = 0; i < zones.Count; i++)
            foreach (var s in strokes)
                if (ZoneGeometry.Distance(s, zones[i]) < ZoneGeometry.PathClearance)
                    throw new FigureException($"{src}: fail zone {i + 1} comes closer than {ZoneGeometry.PathClearance} to the figure's path");
        for (int i = 0; i + 1 < points.Count; i++)
            if (points[i].Stroke == points[i + 1].Stroke && Vector2.Distance(points[i].Position, points[i + 1].Position) <= 2f * Game.Activities.Line.MinStep)
                throw new FigureException($"{src}: trace points {i + 1} and {i + 2} lie too close together, at ({points[i].Position.X}, {points[i].Position.Y}) and ({points[i + 1].Position.X}, {points[i + 1].Position.Y})");
    }

    // ---- small builders ----------------------------------------------------------------

    internal static JObj Kind(string kind) => new JObj().Set("kind", kind);

    internal static JObj Obj(string name, IEnumerable<JObj>? components = null, IEnumerable<JObj>? children = null, string? tag = null, Vector2? position = null, Vector3? position3 = null)
    {
        var o = new JObj().Set("name", name);
        if (tag != null) o.Set("tag", tag);
        if (position is { } at) o.Set("position", P3(at));
        if (position3 is { } at3) o.Set("position", new List<object?> { at3.X, at3.Y, at3.Z });
        if (components != null) o.Set("components", components.Cast<object?>().ToList());
        if (children != null) o.Set("children", children.Cast<object?>().ToList());
        return o;
    }

    internal static List<object?> P2(Vector2 p) => new() { p.X, p.Y };
    internal static List<object?> P3(Vector2 p) => new() { p.X, p.Y, 0f };
}
