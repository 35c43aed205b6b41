using System.Globalization;
using System.Numerics;
using StarTrace.Game.Content;
using static StarTrace.FigureGen.LevelSceneWriter;

namespace StarTrace.FigureGen;

/// <summary>
/// What shows a child how to write the figure before tracing: a hand that walks the strokes in their order
/// (jumping where the pen lifts, gone once the child draws) and small arrows along each stroke's direction,
/// switched on one after another.
/// </summary>
public static class StrokeGuides
{
    public const string DemoName = "Stroke demo";
    public const string DemoPathName = "Demo path";
    public const string ArrowsName = "Arrows";
    public const string HandImage = "hand.png";
    public const string ArrowImage = "arrow.png";

    /// <summary>The hand's walking speed, world units a second.</summary>
    public const float DemoSpeed = 3f;

    /// <summary>Waypoints closer together than this along a stroke are thinned out.</summary>
    public const float WaypointStep = 0.3f;

    /// <summary>Arc length between arrows along a stroke, and how far the first sits from the stroke's start.</summary>
    public const float ArrowEvery = 1.2f, ArrowFirst = 0.6f;

    /// <summary>How far beside the stroke's middle line the arrows run: just outside the guide.</summary>
    public const float ArrowOffset = 0.75f;

    /// <summary>An arrow is left out closer than this to a dot.</summary>
    public const float ArrowDotClearance = 0.5f;

    public const float ArrowSize = 0.4f;
    public const float ArrowGrowSeconds = 0.3f;

    // Arrows lie on the guide, under the ink; the hand walks over everything of the figure.
    private const int ArrowOrder = 2, HandOrder = 30;

    /// <summary>The hand's waypoints in walking order, each stroke from its start, and which of them begin a stroke.</summary>
    public static List<(Vector2 At, bool Jump)> Waypoints(List<List<Vector2>> strokes)
    {
        var path = new List<(Vector2, bool)>();
        for (int k = 0; k < strokes.Count; k++)
        {
            var s = strokes[k];
            // The first waypoint of the walk is where the hand starts; every later stroke starts with a jump.
            path.Add((s[0], k > 0));
            var last = s[0];
            for (int i = 1; i < s.Count; i++)
            {
                bool end = i == s.Count - 1;
                if (!end && Vector2.Distance(s[i], last) < WaypointStep) continue;
                path.Add((s[i], false));
                last = s[i];
            }
        }
        return path;
    }

    /// <summary>Invisible objects under the figure where the hand's waypoints lie; the hand itself must not carry them along.</summary>
    public static JObj DemoPath(List<List<Vector2>> strokes) => PathObject(DemoPathName, Waypoints(strokes));

    /// <summary>The object <paramref name="name"/> holding one empty object at each waypoint, for a hand to walk.</summary>
    public static JObj PathObject(string name, List<(Vector2 At, bool Jump)> path) =>
        Obj(name, children: path.Select((w, i) => Obj(WaypointName(i), position: w.At)));

    public static JObj Demo(List<List<Vector2>> strokes) =>
        Hand(DemoName, Waypoints(strokes), $"{ContentNames.Figure}/{DemoPathName}", DemoSpeed);

    /// <summary>
    /// A demo hand named <paramref name="name"/> that walks <paramref name="path"/> at <paramref name="speed"/>, its
    /// waypoints the objects under <paramref name="pathObject"/> (as <see cref="DemoPath"/> makes them).
    /// </summary>
    public static JObj Hand(string name, List<(Vector2 At, bool Jump)> path, string pathObject, float speed)
    {
        var refs = path.Select((_, i) => (object?)$"@{pathObject}/{WaypointName(i)}").ToList();
        var records = path.Select(w => (object?)new JObj().Set("IsJumb", w.Jump)).ToList();
        return Obj(name, new[]
        {
            Kind("SpriteRenderer").Set("Image", HandImage).Set("Size", P2(new Vector2(1.1f, 1.1f))).Set("Order", HandOrder),
            Kind("FollowThePath").Set("waypoints", refs).Set("waypointsMaster", records).Set("moveSpeed", speed),
            Kind("StrokeDemo"),
            // A left-handed child is shown a left hand.
            Kind("ForLeftHand").Set("FlipPicture", true),
        }, position: path[0].At);
    }

    /// <summary>
    /// The arrows of every stroke in stroke order, each growing from nothing when its turn comes. They run
    /// beside the guide, on the side of each stroke away from the figure's middle, where no dot covers them.
    /// </summary>
    public static JObj Arrows(List<List<Vector2>> strokes, List<TracePoint> points)
    {
        var centre = strokes.SelectMany(s => s).Aggregate(Vector2.Zero, (a, p) => a + p) / strokes.Sum(s => s.Count);
        var arrows = new List<JObj>();
        var placed = new List<Vector2>();
        for (int k = 0; k < strokes.Count; k++)
        {
            var s = strokes[k];
            var lengths = FigurePath.Cumulative(s);
            float total = lengths[^1];
            // The stroke's way at an arc length, from a little before it to a little after; none where it stands still.
            Vector2? Heading(float at)
            {
                var ahead = FigurePath.At(s, lengths, MathF.Min(total, at + 0.1f)) - FigurePath.At(s, lengths, MathF.Max(0f, at - 0.1f));
                return ahead == Vector2.Zero ? null : Vector2.Normalize(ahead);
            }
            var row = new List<(Vector2 At, Vector2 Normal, float Degrees)>();
            for (float at = ArrowFirst; at < total - ArrowFirst / 2f; at += ArrowEvery)
                if (Heading(at) is { } d)
                    row.Add((FigurePath.At(s, lengths, at), Normal(d), Degrees(d)));
            // One side for the whole stroke, so its arrows read as one row.
            float outward = row.Sum(a => Vector2.Distance(a.At + a.Normal, centre) - Vector2.Distance(a.At - a.Normal, centre));
            float side = outward >= 0f ? ArrowOffset : -ArrowOffset;
            // Where a stroke goes back over itself (the stem of a b), the way back gets no arrows over the way there.
            bool Clear(Vector2 p) =>
                !points.Any(d => Vector2.Distance(d.Position, p) < ArrowDotClearance) &&
                !strokes.Where((_, j) => j != k).Any(o => FigurePath.DistanceToPolyline(p, o, o.Count) < ArrowOffset) &&
                !placed.Any(a => Vector2.Distance(a, p) < ArrowDotClearance);
            int before = arrows.Count;
            foreach (var (at, normal, degrees) in row)
            {
                var p = at + normal * side;
                if (!Clear(p)) continue;
                if (k == 0 && Vector2.Distance(p, s[0]) < ArrowFirst + ArrowOffset) continue;
                arrows.Add(Arrow(arrows.Count, p, degrees));
                placed.Add(p);
            }
            // A stroke too short for the row (the dot of an i, the bar of a t) still gets one arrow, at the
            // clear place nearest its middle.
            if (arrows.Count == before)
                foreach (float at in Enumerable.Range(0, (int)(total / 0.1f) + 1).Select(i => i * 0.1f).OrderBy(a => MathF.Abs(a - total / 2f)))
                {
                    if (Heading(at) is not { } d) continue;
                    var normal = Normal(d);
                    var p = FigurePath.At(s, lengths, at) + normal * side;
                    if (!Clear(p)) p = FigurePath.At(s, lengths, at) - normal * side;
                    if (!Clear(p)) continue;
                    arrows.Add(Arrow(arrows.Count, p, Degrees(d)));
                    placed.Add(p);
                    break;
                }
        }
        var animators = arrows.Select((_, i) => (object?)$"@{ContentNames.Figure}/{ArrowsName}/{ArrowName(i)}").ToList();
        return Obj(ArrowsName, new[] { Kind("ArrowController").Set("animators", animators) }, children: arrows);
    }

    private static Vector2 Normal(Vector2 d) => new(-d.Y, d.X);

    private static float Degrees(Vector2 d) => MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;

    private static JObj Arrow(int index, Vector2 at, float degrees)
    {
        var grow = new JObj()
            .Set("Name", "Show").Set("Duration", ArrowGrowSeconds)
            .Set("Tracks", new List<object?>
            {
                new JObj().Set("Property", "Scale").Set("Keys", new List<object?>
                {
                    new JObj().Set("Time", 0f).Set("Value", new List<object?> { 0f, 0f }),
                    new JObj().Set("Time", ArrowGrowSeconds).Set("Value", new List<object?> { 1f, 1f }),
                }),
            });
        var o = Obj(ArrowName(index), new[]
        {
            Kind("SpriteRenderer").Set("Image", ArrowImage).Set("Size", P2(new Vector2(ArrowSize, ArrowSize))).Set("Order", ArrowOrder),
            Kind("AnimationController").Set("Enabled", false).Set("DefaultState", "Show").Set("States", new List<object?> { grow }),
        }, position: at);
        // Hidden (scaled to nothing) until the controller switches its animation on.
        return o.Set("rotation", degrees).Set("scale", new List<object?> { 0f, 0f });
    }

    private static string WaypointName(int i) => "Waypoint " + (i + 1).ToString(CultureInfo.InvariantCulture);
    private static string ArrowName(int i) => "Arrow " + (i + 1).ToString(CultureInfo.InvariantCulture);
}
