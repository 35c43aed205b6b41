using System.Globalization;
using System.Numerics;
using System.Text;
using StarTrace.Game.Content;
using StarTrace.Runtime;
using static StarTrace.FigureGen.LevelSceneWriter;

namespace StarTrace.FigureGen;

/// <summary>content/colouring.json: the colouring levels of a family, each a picture to fill with one crayon.</summary>
public sealed class ColouringSet
{
    public string Family { get; set; } = "";
    public List<ColouringLevel> Levels { get; set; } = new();
}

/// <summary>
/// One colouring level: the areas to fill (the picture's body), lines of the picture that are only drawn
/// (a stem, rays, eyes), and the crayon's colour and name.
/// </summary>
public sealed class ColouringLevel
{
    public string Scene { get; set; } = "";
    public bool LastLevel { get; set; }

    /// <summary>The picture's name: content/images-src/colour-NAME.svg, drawn as content/images/colour-NAME.png.</summary>
    public string Picture { get; set; } = "";
    public string Color { get; set; } = "#E53935";

    /// <summary>The colour's name (the spoken prompt and the string tables say it in each language).</summary>
    public string Name { get; set; } = "";

    /// <summary>A light colour, such as yellow, that wants dark marks on it.</summary>
    public bool DarkLabel { get; set; }

    public List<ColouringShape> Regions { get; set; } = new();
    public List<ColouringShape> Details { get; set; } = new();
}

/// <summary>An ellipse (centre and radii) or a closed polygon or, for details only, an open line.</summary>
public sealed class ColouringShape
{
    public float[]? Center { get; set; }
    public float[]? Radii { get; set; }
    public float[][]? Polygon { get; set; }
    public float[][]? Line { get; set; }
}

/// <summary>
/// Writes the colouring levels from content/colouring.json: the scene of each (colour mode, a wide crayon,
/// the hand that follows the finger, a coarse grid of the inside on which the paint's coverage is measured,
/// fail zones in a band just outside the outline) and the SVG of its picture, drawn from the same shapes so the
/// two always agree. The picture is paper outside its areas and clear inside, and it lies over the crayon, so
/// paint shows only inside the outline.
/// </summary>
public static class ColouringLevels
{
    public const string FileName = "colouring.json";

    /// <summary>
    /// The picture covers this part of the world (left, right, bottom, top): the drawing area and the crayon's
    /// reach beyond it, so paint past the outline always lands on the picture's paper.
    /// </summary>
    public static readonly float[] PictureArea = { -5.2f, 5.2f, -5.3f, 3.2f };

    /// <summary>The crayon's width: wide, so a few strokes fill a shape.</summary>
    public const float CrayonWidth = 1.0f;

    /// <summary>The side of a cell of the coverage grid, and the share of the inside's cells that completes the picture.</summary>
    public const float CellSize = 0.3f, DoneAt = 0.8f;

    /// <summary>The band of fail zones: from this far outside the outline to <see cref="BandOuter"/>.</summary>
    public const float BandInner = 0.35f, BandOuter = 0.95f;

    private const float PixelsPerUnit = 100f;
    private const int OutlineSegments = 40, PictureOrder = 15, SwatchOrder = 5, HandOrder = 30;
    private const string OutlineColor = "#3A2A4D";

    public static ColouringSet? Read(string contentRoot)
    {
        var path = Path.Combine(contentRoot, FileName);
        if (!File.Exists(path)) return null;
        return ContentJson.Read<ColouringSet>(path) ?? throw new FigureException($"{path}: the file holds no colouring levels");
    }

    public static IEnumerable<GeneratedFile> Generate(ColouringSet set) =>
        set.Levels.SelectMany(l => new[]
        {
            new GeneratedFile(Path.Combine(ContentFolders.Scenes, l.Scene + ".json"), Write(set.Family, l)),
            new GeneratedFile(Path.Combine("images-src", PictureFile(l) + ".svg"), Svg(l)),
        });

    public static string PictureFile(ColouringLevel level) => "colour-" + level.Picture;

    /// <summary>The outlines of the areas to fill, as closed polygons in world units.</summary>
    public static List<Vector2[]> Outlines(ColouringLevel level)
    {
        if (level.Regions.Count == 0) throw new FigureException($"{level.Scene}: a colouring level needs an area to fill");
        return level.Regions.Select(r => Outline(r, level.Scene)).ToList();
    }

    private static Vector2[] Outline(ColouringShape shape, string scene)
    {
        if (shape.Polygon != null) return shape.Polygon.Select(p => Vec.Of(p, "a polygon corner", scene)).ToArray();
        if (shape.Center == null || shape.Radii == null) throw new FigureException($"{scene}: an area is an ellipse (center, radii) or a polygon");
        var c = Vec.Of(shape.Center, "an ellipse's centre", scene);
        var r = Vec.Of(shape.Radii, "an ellipse's radii", scene);
        return Enumerable.Range(0, OutlineSegments).Select(i =>
        {
            float a = 2f * MathF.PI * i / OutlineSegments;
            return new Vector2(FigurePath.Round(c.X + r.X * MathF.Cos(a)), FigurePath.Round(c.Y + r.Y * MathF.Sin(a)));
        }).ToArray();
    }

    /// <summary>How deep inside the areas a point lies: its distance to the nearest outline of an area holding it, or less than 0 outside all.</summary>
    public static float Depth(List<Vector2[]> outlines, Vector2 p)
    {
        float best = float.NegativeInfinity;
        foreach (var o in outlines)
        {
            float d = ZoneGeometry.DistanceToOutline(p, o);
            best = MathF.Max(best, ZoneGeometry.Contains(o, p) ? d : -d);
        }
        return best;
    }

    /// <summary>
    /// The coverage grid over the picture's bounding box, centred on it: the centre of its top left cell, and its
    /// rows from the top with '#' for a cell wholly inside the areas, '1' to '9' for the tenths of a cell on the
    /// outline that lie inside (from 5 × 5 samples), and '.' elsewhere.
    /// </summary>
    public static (Vector2 Origin, string[] Rows) CoverageGrid(List<Vector2[]> outlines)
    {
        var all = outlines.SelectMany(o => o).ToList();
        float top = all.Max(p => p.Y), bottom = all.Min(p => p.Y), left = all.Min(p => p.X), right = all.Max(p => p.X);
        int cols = (int)MathF.Ceiling((right - left) / CellSize), rows = (int)MathF.Ceiling((top - bottom) / CellSize);
        var origin = new Vector2(
            FigurePath.Round((left + right) / 2f - (cols - 1) * CellSize / 2f),
            FigurePath.Round((top + bottom) / 2f + (rows - 1) * CellSize / 2f));
        var lines = new string[rows];
        for (int r = 0; r < rows; r++)
        {
            var line = new StringBuilder(cols);
            for (int c = 0; c < cols; c++)
            {
                var centre = new Vector2(origin.X + c * CellSize, origin.Y - r * CellSize);
                int samples = 0;
                for (int i = 0; i < 5; i++)
                    for (int j = 0; j < 5; j++)
                        if (Depth(outlines, centre + new Vector2((i - 2f) / 5f, (j - 2f) / 5f) * CellSize) > 0f) samples++;
                int tenths = (int)MathF.Round(samples * 10f / 25f);
                line.Append(tenths == 10 ? '#' : tenths == 0 ? '.' : (char)('0' + tenths));
            }
            lines[r] = line.ToString();
        }
        return (origin, lines);
    }

    /// <summary>Quads in a band just outside the outlines; none where the band would lie on another area.</summary>
    public static List<Vector2[]> FailZones(List<Vector2[]> outlines)
    {
        var zones = new List<Vector2[]>();
        foreach (var o in outlines)
        {
            var centre = o.Aggregate(Vector2.Zero, (a, p) => a + p) / o.Length;
            Vector2 Outward(int i)
            {
                var along = Vector2.Normalize(o[(i + 1) % o.Length] - o[i]);
                var n = new Vector2(along.Y, -along.X);
                return Vector2.Dot(n, (o[i] + o[(i + 1) % o.Length]) / 2f - centre) < 0 ? -n : n;
            }
            var quads = new List<Vector2[]>();
            var wedges = new List<Vector2[]>();
            for (int i = 0; i < o.Length; i++)
            {
                var a = o[i];
                var b = o[(i + 1) % o.Length];
                var outward = Outward(i);
                quads.Add(new[] { a + outward * BandInner, b + outward * BandInner, b + outward * BandOuter, a + outward * BandOuter });
                // Round a sharp corner (the tip of a leaf) the band would leave open, in two halves so each stays convex.
                var next = Outward((i + 1) % o.Length);
                if (Vector2.Dot(outward, next) < MathF.Cos(20f * MathF.PI / 180f))
                {
                    var mid = Vector2.Normalize(outward + next);
                    wedges.Add(new[] { b + outward * BandInner, b + outward * BandOuter, b + mid * BandOuter, b + mid * BandInner });
                    wedges.Add(new[] { b + mid * BandInner, b + mid * BandOuter, b + next * BandOuter, b + next * BandInner });
                }
            }
            foreach (var q in quads.Concat(wedges))
            {
                var quad = q.Select(p => new Vector2(FigurePath.Round(p.X), FigurePath.Round(p.Y))).ToArray();
                // Where areas meet (grapes in a bunch, a bear's ears), the band would cut into the next one. A
                // wedge's inner side cuts its corner, so only its outer side is looked at.
                var probes = wedges.Contains(q)
                    ? new[] { quad[1], quad[2], (quad[1] + quad[2]) / 2f }
                    : quad.Concat(quad.Select((p, j) => (p + quad[(j + 1) % 4]) / 2f)).Append(quad.Aggregate(Vector2.Zero, (s, p) => s + p) / 4f).ToArray();
                if (probes.Any(p => Depth(outlines, p) > -BandInner + 0.01f)) continue;
                zones.Add(quad);
            }
        }
        return zones;
    }

    private static string Write(string family, ColouringLevel level)
    {
        if (string.IsNullOrWhiteSpace(level.Scene) || string.IsNullOrWhiteSpace(level.Picture) || string.IsNullOrWhiteSpace(level.Name))
            throw new FigureException($"{FileName}: every colouring level names its scene, picture and colour");
        var outlines = Outlines(level);
        var (origin, rows) = CoverageGrid(outlines);
        int inside = rows.Sum(r => r.Sum(Game.Activities.PaintCoverage.Tenths));
        var zones = FailZones(outlines);
        var area = DefaultArea;
        foreach (var p in outlines.SelectMany(o => o))
            if (!(area[0] + BandOuter < p.X && p.X < area[1] - BandOuter && area[2] + 0.3f < p.Y && p.Y < area[3] - 0.3f))
                throw new FigureException($"{level.Scene}: the outline point ({p.X}, {p.Y}) lies too close to the edge of the drawing area");
        var pictureCentre = new Vector2((PictureArea[0] + PictureArea[1]) / 2f, (PictureArea[2] + PictureArea[3]) / 2f);
        var pictureSize = new Vector2(PictureArea[1] - PictureArea[0], PictureArea[3] - PictureArea[2]);

        var roots = new List<object?>
        {
            Obj("Main Camera", new[] { Kind("OrthoCamera").Set("HalfHeight", 5f).Set("Background", PaperColor) }, position3: new Vector3(0, 0, -10)),
            // Each tenth of a cell covered is a step, up to the share that completes the picture.
            Frame(family, level.LastLevel, Game.Activities.PaintCoverage.TenthsNeeded(inside, DoneAt)),
            Obj("TK", new[] { Kind("SoundSource").Set("Clip", TraceSoundClip) }, tag: ContentNames.TraceSoundTag),
            Obj("Picture", new[]
            {
                // Over the crayon, so the outline stays crisp however the child colours.
                Kind("SpriteRenderer").Set("Image", PictureFile(level) + ".png").Set("Size", P2(pictureSize)).Set("Order", PictureOrder),
            }, position: pictureCentre),
            Obj("Crayon", new[]
            {
                // The colour itself, with no word on it: the level's spoken prompt names it.
                Kind("SpriteRenderer").Set("Shape", "RoundedBox").Set("Size", P2(new Vector2(2.8f, 1.4f))).Set("Color", level.Color).Set("Order", SwatchOrder),
            }, position: new Vector2(-6.7f, 1.2f)),
            Obj("Coverage", new[]
            {
                Kind("PaintCoverage").Set("Origin", P2(origin)).Set("CellSize", CellSize).Set("DoneAt", DoneAt)
                    .Set("Rows", rows.Select(r => (object?)r).ToList()),
            }),
            Obj("Fail zones", children: zones.Select((z, i) => Obj($"Zone {i + 1}", new[]
            {
                Kind("PolygonCollider2D").Set("Points", z.Select(p => (object?)P2(p)).ToList()).Set("IsTrigger", true),
                Kind("FaliController"),
            }))),
            Obj("Hand", new[]
            {
                Kind("SpriteRenderer").Set("Image", StrokeGuides.HandImage).Set("Size", P2(new Vector2(1.1f, 1.1f))).Set("Order", HandOrder),
                Kind("ForLeftHand").Set("FlipPicture", true),
            }, position: Vector2.Zero).Set("active", false),
            Obj("Drawing", new[]
            {
                Kind("LineCreator")
                    .Set("linePrefab", "$" + StrokeTemplate)
                    .Set("XNegative", area[0]).Set("XPlus", area[1]).Set("YNegative", area[2]).Set("YPlus", area[3])
                    .Set("StrokeWidth", CrayonWidth).Set("StrokeColor", level.Color)
                    .Set("isColor", true).Set("Hand", "@Hand"),
            }),
        };
        return JsonText.Write(new JObj().Set("objects", roots));
    }

    /// <summary>The picture: the outlines of the areas and the details, dark lines on nothing.</summary>
    private static string Svg(ColouringLevel level)
    {
        float w = (PictureArea[1] - PictureArea[0]) * PixelsPerUnit, h = (PictureArea[3] - PictureArea[2]) * PixelsPerUnit;
        string Pt(Vector2 p) => Inv($"{(p.X - PictureArea[0]) * PixelsPerUnit:0.#},{(PictureArea[3] - p.Y) * PixelsPerUnit:0.#}");
        var sb = new StringBuilder();
        sb.Append(Inv($"<svg xmlns='http://www.w3.org/2000/svg' width='{w}' height='{h}' viewBox='0 0 {w} {h}'>\n"));
        sb.Append($"<!-- Made by tools/StarTrace.FigureGen from content/{FileName} ({level.Scene}); edit the shapes there. -->\n");
        // Paper everywhere but inside the areas: the picture lies over the crayon, so paint shows inside only.
        sb.Append("<defs><mask id='inside' maskUnits='userSpaceOnUse'>\n");
        sb.Append(Inv($"<rect x='0' y='0' width='{w}' height='{h}' fill='white'/>\n"));
        foreach (var o in Outlines(level))
            sb.Append($"<polygon points='{string.Join(" ", o.Select(Pt))}' fill='black'/>\n");
        sb.Append("</mask></defs>\n");
        sb.Append(Inv($"<rect x='0' y='0' width='{w}' height='{h}' fill='{PaperColor}' mask='url(#inside)'/>\n"));
        sb.Append(Inv($"<g fill='none' stroke='{OutlineColor}' stroke-width='{0.12f * PixelsPerUnit}' stroke-linejoin='round' stroke-linecap='round'>\n"));
        foreach (var o in Outlines(level))
            sb.Append($"<polygon points='{string.Join(" ", o.Select(Pt))}'/>\n");
        foreach (var d in level.Details)
        {
            if (d.Line != null)
                sb.Append($"<polyline points='{string.Join(" ", d.Line.Select(p => Pt(Vec.Of(p, "a detail point", level.Scene))))}'/>\n");
            else
                sb.Append($"<polygon points='{string.Join(" ", Outline(d, level.Scene).Select(Pt))}'/>\n");
        }
        sb.Append("</g>\n</svg>\n");
        return sb.ToString();
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
