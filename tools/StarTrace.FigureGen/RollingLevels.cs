using System.Numerics;
using StarTrace.Game.Content;
using StarTrace.Game.Level;
using StarTrace.Runtime;
using static StarTrace.FigureGen.LevelSceneWriter;

namespace StarTrace.FigureGen;

/// <summary>content/rolling.json: the "roll the ball" levels of a family.</summary>
public sealed class RollingSet
{
    public string Family { get; set; } = "";
    public List<RollingLevel> Levels { get; set; } = new();
}

/// <summary>
/// One "roll the ball" level: a ball waiting on a sloping ledge, a basket below the drawing area with the
/// level's one trace point in it, and blocks in the way. The child draws a ramp and presses Play.
/// </summary>
public sealed class RollingLevel
{
    public string Scene { get; set; } = "";
    public string BallColor { get; set; } = "#E53935";

    /// <summary>The ledge the ball waits on: from its high end to its low end, where the ball rolls off.</summary>
    public float[][] Ledge { get; set; } = Array.Empty<float[]>();

    /// <summary>Centre of the basket's floor.</summary>
    public float[] Basket { get; set; } = { 0, 0 };

    /// <summary>Boxes in the way (centre and size): a ramp has to pass over them.</summary>
    public List<ZoneShape> Blocks { get; set; } = new();

    public Vector2 LedgeHigh => Vec.Of(Ledge[0], "a ledge point", Scene);
    public Vector2 LedgeLow => Vec.Of(Ledge[1], "a ledge point", Scene);
    public Vector2 BasketFloor => Vec.Of(Basket, "basket", Scene);

    /// <summary>Where the ball waits: resting on the ledge, a little above its high end.</summary>
    public Vector2 BallStart
    {
        get
        {
            var along = Vector2.Normalize(LedgeLow - LedgeHigh);
            var up = new Vector2(-along.Y, along.X);
            if (up.Y < 0) up = -up;
            return LedgeHigh + along * 0.5f + up * (RollingLevels.BallRadius + RollingLevels.LedgeRadius + 0.02f);
        }
    }
}

/// <summary>
/// Writes the "roll the ball" levels from content/rolling.json. At the start a demo hand draws a ramp that
/// works, leaving a faint line the child can draw over; a ball that misses comes back to its ledge, and the
/// hand shows the ramp again.
/// </summary>
public static class RollingLevels
{
    public const string FileName = "rolling.json";
    public const float BallRadius = 0.35f, LedgeRadius = 0.1f;

    /// <summary>Half the basket's inner width, the height of its near wall and of its far wall (a backstop) above its floor.</summary>
    public const float BasketHalfWidth = 1.3f, BasketWall = 1.2f, BasketBackstop = 2.4f;

    /// <summary>The drawing area: left, right, bottom, top. Its bottom keeps strokes off the basket's point; its right end keeps clear of the Play control.</summary>
    public static readonly float[] Area = { -8.2f, 6.0f, -2.6f, 2.5f };

    public const string DemoName = "Ramp demo", DemoPathName = "Ramp demo path", TrailName = "Ramp trail";

    /// <summary>The demo hand's speed, slower than a tracing demo's: it draws a long line.</summary>
    public const float DemoSpeed = 2.5f;

    private const string WoodColor = "#A0612E", TrailColor = "#E2CBB0";
    private const int TrailOrder = 1, BasketOrder = 3, BallOrder = 15, PointOrder = 12;

    public static RollingSet? Read(string contentRoot)
    {
        var path = Path.Combine(contentRoot, FileName);
        if (!File.Exists(path)) return null;
        var set = ContentJson.Read<RollingSet>(path);
        if (set == null || string.IsNullOrWhiteSpace(set.Family)) throw new FigureException($"{path}: the file names no family screen");
        foreach (var l in set.Levels)
        {
            if (string.IsNullOrWhiteSpace(l.Scene)) throw new FigureException($"{path}: a rolling level names no scene");
            if (l.Ledge.Length != 2) throw new FigureException($"{path}: {l.Scene}: a ledge is [[x, y], [x, y]], high end first");
            if (l.LedgeLow.Y >= l.LedgeHigh.Y) throw new FigureException($"{path}: {l.Scene}: the ledge's second end must be the lower one");
            var rim = l.BasketFloor.Y + BasketWall;
            if (rim + BallRadius > Area[2]) throw new FigureException($"{path}: {l.Scene}: the basket must sit below the drawing area, so no stroke reaches its point");
        }
        return set;
    }

    /// <summary>
    /// A ramp that takes the ball into the basket: from under the ledge's low end, over every block in the way,
    /// down to just past the basket's near wall, at the bottom of the drawing area.
    /// </summary>
    public static List<Vector2> DemoRamp(RollingLevel level)
    {
        float dir = MathF.Sign(level.BasketFloor.X - level.LedgeLow.X);
        float bottom = Area[2];
        var start = new Vector2(level.LedgeLow.X - dir * 0.1f, level.LedgeLow.Y - 1.0f);
        var end = new Vector2(level.BasketFloor.X - dir * (BasketHalfWidth - 0.3f), bottom + 0.15f);
        var ramp = new List<Vector2> { start };
        foreach (var b in level.Blocks)
        {
            var centre = Vec.Of(b.Center, "a block's centre", level.Scene);
            var half = Vec.Of(b.Size, "a block's size", level.Scene) / 2f;
            float top = centre.Y + half.Y, farX = centre.X + dir * half.X;
            float lineAtFar = start.Y + (end.Y - start.Y) * (farX - start.X) / (end.X - start.X);
            if (lineAtFar < top + BallRadius) ramp.Add(new Vector2(farX + dir * 0.3f, top + 0.45f));
        }
        ramp.Add(end);
        return ramp.Select(p => new Vector2(FigurePath.Round(p.X), FigurePath.Round(p.Y))).ToList();
    }

    public static IEnumerable<GeneratedFile> Generate(RollingSet set) =>
        set.Levels.Select(l => new GeneratedFile(Path.Combine(ContentFolders.Scenes, l.Scene + ".json"), Write(set.Family, l)));

    private static string Write(string family, RollingLevel level)
    {
        var floor = level.BasketFloor;
        // The near wall faces the ball; the far wall stands taller, to stop a fast ball.
        float toward = MathF.Sign(level.LedgeLow.X - floor.X);
        var near = floor + new Vector2(toward * BasketHalfWidth, 0f);
        var far = floor - new Vector2(toward * BasketHalfWidth, 0f);
        var basket = new[] { near + new Vector2(0, BasketWall), near, far, far + new Vector2(0, BasketBackstop) };

        var roots = new List<object?>
        {
            Obj("Main Camera", new[] { Kind("OrthoCamera").Set("HalfHeight", 5f).Set("Background", PaperColor) }, position3: new Vector3(0, 0, -10)),
            Frame(family, false, 1, new JObj().Set($"{ControllerPath}/{nameof(PlayControl)}.{nameof(PlayControl.Shown)}", true)),
            Obj("TK", new[] { Kind("SoundSource").Set("Clip", TraceSoundClip) }, tag: ContentNames.TraceSoundTag),
            Obj("Ledge", new[]
            {
                Kind("EdgeCollider2D").Set("Radius", LedgeRadius).Set("Points", new List<object?> { P2(level.LedgeHigh), P2(level.LedgeLow) }),
                Kind("LineRenderer").Set("Width", 2 * LedgeRadius + 0.08f).Set("Color", WoodColor).Set("Order", BasketOrder)
                    .Set("Points", new List<object?> { P3(level.LedgeHigh), P3(level.LedgeLow) }),
            }),
            Obj("Blocks", children: level.Blocks.Select((b, i) =>
            {
                var centre = Vec.Of(b.Center, "a block's centre", level.Scene);
                var size = Vec.Of(b.Size, "a block's size", level.Scene);
                return Obj($"Block {i + 1}", new[]
                {
                    Kind("SpriteRenderer").Set("Shape", "RoundedBox").Set("Size", P2(size)).Set("Color", "#8D99AE").Set("Order", BasketOrder),
                    Kind("BoxCollider2D").Set("Size", P2(size)),
                }, position: centre);
            })),
            Obj("Basket", new[]
            {
                Kind("EdgeCollider2D").Set("Radius", LedgeRadius).Set("Points", basket.Select(p => (object?)P2(p)).ToList()),
                Kind("LineRenderer").Set("Width", 0.26f).Set("Color", WoodColor).Set("Order", BasketOrder).Set("Points", basket.Select(p => (object?)P3(p)).ToList()),
            }, children: new[]
            {
                Obj("Point", new[]
                {
                    Kind("SpriteRenderer").Set("Shape", "Star").Set("Size", P2(new Vector2(0.7f, 0.7f))).Set("Color", "#FFC83A").Set("Order", PointOrder),
                    // The whole floor of the basket: wherever the ball comes to rest in it, it lies on the point.
                    Kind("BoxCollider2D").Set("Size", P2(new Vector2(2 * BasketHalfWidth - 0.2f, 0.6f))).Set("IsTrigger", true),
                    Kind("PointColider").Set("CurrentCounter", 0),
                }, position: floor + new Vector2(0, 0.45f)),
            }),
            // Tagged as a stroke, so the basket's point counts it when it lands there.
            Obj("Ball", new[]
            {
                Kind("SpriteRenderer").Set("Shape", "Circle").Set("Size", P2(new Vector2(2 * BallRadius, 2 * BallRadius))).Set("Color", level.BallColor).Set("Order", BallOrder),
                Kind("Body2D").Set("Kind", "Static"),
                Kind("CircleCollider2D").Set("Radius", BallRadius),
                Kind("Player").Set("rb", "@Ball"),
                Kind("BallReturn").Set("rb", "@Ball").Set("Demo", "@" + DemoName),
            }, tag: ContentNames.LineTag, position: level.BallStart),
            Obj("Drawing", new[]
            {
                Kind("LineCreator")
                    .Set("linePrefab", "$" + StrokeTemplate)
                    .Set("XNegative", Area[0]).Set("XPlus", Area[1]).Set("YNegative", Area[2]).Set("YPlus", Area[3]),
            }),
        };
        roots.AddRange(Demo(DemoRamp(level)));
        return JsonText.Write(new JObj().Set("objects", roots));
    }

    /// <summary>The hand that draws <paramref name="ramp"/> at the start, its path, and the faint line it leaves.</summary>
    private static IEnumerable<JObj> Demo(List<Vector2> ramp)
    {
        var path = StrokeGuides.Waypoints(new List<List<Vector2>> { ramp });
        yield return StrokeGuides.PathObject(DemoPathName, path);
        yield return Obj(TrailName, new[]
        {
            Kind("LineRenderer").Set("Width", 0.22f).Set("Color", TrailColor).Set("Order", TrailOrder),
            Kind("DemoTrail").Set("Walker", "@" + DemoName),
        });
        yield return StrokeGuides.Hand(DemoName, path, DemoPathName, DemoSpeed);
    }
}
