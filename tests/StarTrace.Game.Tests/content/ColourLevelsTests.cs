/*
 * Runs the colouring levels of the colours family on the real content with a scripted crayon. Fill
 * turns a level's outlines into rows of strokes, Colour draws a stroke through the host, and
 * Painted works out from the resulting Line objects how much of the picture is covered, on a grid
 * that Inside builds without using PaintCoverage. The tests compare that share with the level's
 * own completion, progress bar and coverage grid. They also check that a full colouring earns
 * three stars without a miss and that crossing the outline counts one.
 */
using System.Numerics;
using StarTrace.FigureGen;
using StarTrace.Game.Activities;
using StarTrace.Game.Content;
using StarTrace.Game.Level;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime.Visuals;
using StarTrace.Services.Levels;

namespace StarTrace.Game.Tests.Content;

/// <summary>
/// The colouring levels of the colours family on the real content: a picture filled with one crayon in
/// colour mode. A machine player colours each shape back and forth and must earn three stars without a
/// miss; a stroke over the outline counts one. The picture is done when about 80 % of its inside is covered,
/// which the tests measure themselves, on a grid much finer than the level's, from the strokes on the page.
/// </summary>
public sealed class ColourLevelsTests
{
    /// <summary>
    /// Read once and shared; both the theory rows and the outlines that the machine player follows
    /// come from it.
    /// </summary>
    private static readonly ColouringSet Set = ColouringLevels.Read(TracingRun.ContentRoot)!;

    public static TheoryData<string> Levels
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var l in Set.Levels) data.Add(l.Scene);
            return data;
        }
    }

    private static LevelFamily Family => TracingRun.Catalog.Family(ContentNames.ColorSelectScene)!;

    /// <summary>Row by row from the top, back and forth: the stretches of each row well inside the shapes.</summary>
    private static List<List<Vector2>> Fill(ColouringLevel level, float inset = 0.2f)
    {
        var outlines = ColouringLevels.Outlines(level);
        var all = outlines.SelectMany(o => o).ToList();
        var strokes = new List<List<Vector2>>();
        // Counts rows so that every second one can be coloured in the opposite direction.
        int row = 0;
        // Rows lie 0.5 apart and start and stop an inset away from the picture's edges. The crayon
        // is tested to be at least 0.9 wide, so neighbouring rows overlap and leave no stripe
        // between them.
        for (float y = all.Max(p => p.Y) - inset; y > all.Min(p => p.Y) + inset; y -= 0.5f, row++)
        {
            var runs = new List<List<Vector2>>();
            List<Vector2>? run = null;
            for (float x = all.Min(p => p.X); x <= all.Max(p => p.X); x += 0.05f)
            {
                var p = new Vector2(x, y);
                // Points at least inset deep inside the outlines extend the current run; the first
                // one that is not closes it. A gap between two shapes therefore splits a row into
                // separate strokes instead of drawing across it.
                if (ColouringLevels.Depth(outlines, p) >= inset) (run ??= new List<Vector2>()).Add(p);
                else if (run != null) { runs.Add(run); run = null; }
            }
            // A run still open when the sweep reaches the right end would otherwise be lost.
            if (run != null) runs.Add(run);
            // Both the order of the runs and the points within them are reversed; doing only one
            // of these would make the finger jump back and forth along the row.
            if (row % 2 == 1) { runs.Reverse(); runs.ForEach(r => r.Reverse()); }
            // A finger moving half a unit a frame.
            strokes.AddRange(runs.Where(r => r.Count > 1).Select(r => r.Where((_, i) => i % 10 == 0 || i == r.Count - 1).ToList()));
        }
        return strokes;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_is_a_picture_to_colour_with_a_crayon_of_its_colour_and_no_word(string scene)
    {
        var level = Set.Levels.Single(l => l.Scene == scene);
        // The theory passes a scene, but a run is opened by level name, so the name is looked up
        // in the family first.
        using var run = new TracingRun(Family.Levels.Single(l => l.Scene == scene).Name);
        var drawing = LineCreator.Inestance(run.World)!;
        Assert.True(drawing.isColor);
        Assert.False(drawing.Hand!.ActiveSelf);
        Assert.True(drawing.StrokeWidth >= 0.9f, "the crayon is wide");
        Assert.Equal(Runtime.Rgba.Parse(level.Color), drawing.StrokeColor);
        var crayon = run.World.FindByName("Crayon")!.GetComponent<SpriteRenderer>()!;
        Assert.Equal(Runtime.Rgba.Parse(level.Color), crayon.Color);
        Assert.Equal("", crayon.Label);
        Assert.Equal(ColouringLevels.PictureFile(level) + ".png", run.World.FindByName("Picture")!.GetComponent<SpriteRenderer>()!.Image);
        Assert.True(File.Exists(Path.Combine(TracingRun.ContentRoot, "images", ColouringLevels.PictureFile(level) + ".png")));

        // The coverage grid measures the picture: as many cells as its inside holds, some in every area.
        var outlines = ColouringLevels.Outlines(level);
        var coverage = run.World.FindComponent<PaintCoverage>()!;
        Assert.Equal(coverage.Needed, run.Controller.TotalPoint);
        var inside = Inside(level);
        // Each grid point stands for a square of 0.08 × 0.08 = 0.0064, so 1000 points make an area
        // of 6.4.
        float area = inside.Count * Fine * Fine;
        // Inside is divided by ten before it is multiplied by the area of one cell, so it is read
        // as tenths of a cell. The level's own measure may differ from the fine one by at most 5
        // %.
        Assert.InRange(coverage.Inside / 10f * coverage.CellSize * coverage.CellSize, area * 0.95f, area * 1.05f);
        // Total area alone could hide a small shape that no cell falls into, so each outline must
        // contain at least one.
        Assert.All(outlines, o => Assert.Contains(Cells(coverage), c => ZoneGeometry.Contains(o, c)));
        // Progress comes from coverage here, so there must be no tracing points, while the
        // components that guard against misses must be present.
        Assert.Empty(run.World.FindComponents<PointColider>());
        Assert.NotEmpty(run.World.FindComponents<FaliController>());
        bool last = Family.Levels[^1].Scene == scene;
        Assert.Equal(last, run.Result.isLastLevel);
        Assert.Equal(ContentNames.ColorSelectScene, run.Controller.preSeneName);
        Assert.Empty(run.Log.Errors());
    }

    /// <summary>The side of the tests' own measuring grid.</summary>
    private const float Fine = 0.08f;

    /// <summary>Points of a fine grid over the picture's inside.</summary>
    private static List<Vector2> Inside(ColouringLevel level)
    {
        var outlines = ColouringLevels.Outlines(level);
        var all = outlines.SelectMany(o => o).ToList();
        var inside = new List<Vector2>();
        // Sampling starts half a step in, so each point is the centre of the square it stands for.
        for (float y = all.Min(p => p.Y) + Fine / 2f; y < all.Max(p => p.Y); y += Fine)
            for (float x = all.Min(p => p.X) + Fine / 2f; x < all.Max(p => p.X); x += Fine)
                if (ColouringLevels.Depth(outlines, new Vector2(x, y)) > 0f) inside.Add(new Vector2(x, y));
        return inside;
    }

    /// <summary>
    /// Rows run downwards from Origin and columns to the right, with '.' marking a cell that is
    /// left out. The cell in row 2, column 3 thus lies three cell sizes to the right of Origin and
    /// two below it.
    /// </summary>
    private static IEnumerable<Vector2> Cells(PaintCoverage coverage) =>
        coverage.Rows.SelectMany((row, r) => row.Select((cell, c) => (cell, c)).Where(t => t.cell != '.')
            .Select(t => coverage.Origin + new Vector2(t.c * coverage.CellSize, -r * coverage.CellSize)));

    /// <summary>The share of <paramref name="inside"/> under the paint of the strokes on the page.</summary>
    private static float Painted(TracingRun run, List<Vector2> inside)
    {
        // Strokes that never got a point have nothing to paint and are skipped.
        var segments = run.World.FindComponents<Line>().Where(l => l.points is { Count: > 0 }).SelectMany(l =>
        {
            float reach = l.lineRenderer!.Width / 2f;
            var p = l.points!;
            // Each point is paired with the one before it and the first with itself: three points
            // give p0–p0, p0–p1 and p1–p2. A stroke of one point thus still paints a round dab.
            return Enumerable.Range(0, p.Count).Select(i => (A: p[Math.Max(0, i - 1)], B: p[i], Reach: reach));
        }).ToList();
        static float Distance(Vector2 q, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            // The nearest place on the segment is held between its ends: for a = 0,0, b = 2,0 and
            // q = 3,1, t is 6 / 4 = 1.5, clamped to 1, so the distance is taken to b. A
            // zero-length segment skips the division, which would give NaN.
            float t = ab == Vector2.Zero ? 0f : Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
            return Vector2.Distance(q, a + ab * t);
        }
        return inside.Count(q => segments.Any(s => Distance(q, s.A, s.B) < s.Reach)) / (float)inside.Count;
    }

    /// <summary>
    /// The two extra frames let the coverage and the level's state settle before the caller reads
    /// them.
    /// </summary>
    private static void Colour(TracingRun run, IReadOnlyList<Vector2> stroke)
    {
        run.Host.StrokeWorld(stroke);
        run.Host.Frames(2);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_picture_is_not_done_at_half_covered_and_is_done_by_85_percent(string scene)
    {
        var level = Set.Levels.Single(l => l.Scene == scene);
        using var run = new TracingRun(Family.Levels.Single(l => l.Scene == scene).Name);
        var inside = Inside(level);
        // The bar is compared with the painted share divided by 0.8: at 0.4 painted it should
        // stand near 0.5, give or take 0.2.
        var bar = run.World.FindByName(ContentNames.Slider)!.GetComponent<Runtime.Ui.Slider>()!;
        float painted = 0f, before = 0f;
        // Short pieces of the rows, so each adds only a little and the end comes close to where it should.
        foreach (var piece in Fill(level).SelectMany(s => s.Chunk(3).Select((c, i) => i == 0 ? c : s.Skip(i * 3 - 1).Take(4).ToArray())))
        {
            // Taken before the stroke, so that the stroke that finishes the picture can be told
            // from those after it.
            bool was = run.Complete;
            // Each piece after the first begins with the last point of the piece before: a row of
            // seven points is drawn as points 0–2, 2–5 and 5–6, which leaves no gap between
            // pieces.
            Colour(run, piece);
            // Keeps the share painted just before the finishing stroke. Once the run was already
            // complete, the value no longer changes.
            before = was ? before : painted;
            painted = Painted(run, inside);
            // Between 50 and 85 % either state is accepted, because the level measures on a
            // coarser grid than this test.
            if (painted <= 0.5f) Assert.False(run.Complete, $"done at {painted:P0} covered");
            if (painted >= 0.85f) Assert.True(run.Complete, $"not done at {painted:P0} covered");
            // The bar shows how far the colouring has come towards a finished picture.
            if (!run.Complete) Assert.InRange(bar.Value, painted / 0.8f - 0.2f, painted / 0.8f + 0.2f);
        }
        // A single piece may jump past the limit, so the share before it is checked as well: the
        // picture must not be finished by a stroke that began below 65 %.
        Assert.True(before >= 0.65f, $"done by a stroke that began at only {before:P0} covered");
        Assert.True(run.Complete, $"the whole picture coloured, {painted:P0} of it, is not done");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_dab_in_every_area_and_a_stripe_across_do_not_finish_the_picture(string scene)
    {
        var level = Set.Levels.Single(l => l.Scene == scene);
        using var run = new TracingRun(Family.Levels.Single(l => l.Scene == scene).Name);
        var outlines = ColouringLevels.Outlines(level);
        foreach (var o in outlines)
        {
            var centre = o.Aggregate(Vector2.Zero, (a, p) => a + p) / o.Length;
            // The two points lie 0.15 apart, more than the 0.1 a line needs to keep a second
            // point.
            Colour(run, new[] { centre, centre + new Vector2(0.15f, 0f) });
        }
        var all = outlines.SelectMany(o => o).ToList();
        float middle = (all.Max(p => p.Y) + all.Min(p => p.Y)) / 2f;
        // The stripe crosses the full width at mid-height, leaving the outlines where it has to,
        // since only completion matters in this test and not misses.
        Colour(run, new[] { new Vector2(all.Min(p => p.X), middle), new Vector2((all.Min(p => p.X) + all.Max(p => p.X)) / 2f, middle), new Vector2(all.Max(p => p.X), middle) });
        run.Host.Frames(5);
        // The test's own measure must first confirm that little enough is covered; only then does
        // an unfinished level show that touching every area is not enough.
        Assert.True(Painted(run, Inside(level)) < 0.75f);
        Assert.False(run.Complete);
        Assert.False(run.Controller.lastPoint!.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Coloured_back_and_forth_the_picture_earns_three_stars_without_a_miss(string scene)
    {
        var level = Set.Levels.Single(l => l.Scene == scene);
        string name = Family.Levels.Single(l => l.Scene == scene).Name;
        using var run = new TracingRun(name);
        var hand = LineCreator.Inestance(run.World)!.Hand!;
        foreach (var stroke in Fill(level))
        {
            // The stroke is played by hand instead of through Colour, because the hand has to be
            // checked after each frame while the button is down.
            run.Host.Press(run.Host.WorldToScreen(stroke[0]));
            foreach (var p in stroke.Skip(1))
            {
                run.Host.MoveToWorld(p);
                run.Host.Frame();
                Assert.True(hand.ActiveSelf, "the hand shows while the crayon draws");
                Assert.True(Vector2.Distance(new Vector2(hand.Position.X, hand.Position.Y), p) < 0.01f, "the hand follows the finger");
            }
            run.Host.Release();
            // The hand must be gone as soon as the release is done, without a further frame being
            // run here.
            Assert.False(hand.ActiveSelf);
        }
        run.Host.Frames(3);
        Assert.Equal(run.Controller.TotalPoint, run.Controller.Counter);
        // The result waits for its delay, so stars and state can be read only after it has passed.
        run.Host.RunFor(LastPoint.ResultDelay + 0.1f);

        Assert.Equal(LastPoint.SuccessState, run.Result.StartsScene);
        Assert.Equal(3, LevelPackage.Of(run.World)!.Stars(name));
        Assert.Equal(0, run.Controller.LosePoint);
        Assert.True(run.Host.Click("OkButton"));
        run.Host.Frames(3);
        bool last = Family.Levels[^1].Scene == scene;
        // The family's last level leads back to its screen; any other leads to the scene of the
        // level that the catalogue names next.
        var next = last ? Family.Screen : TracingRun.Catalog.Find(TracingRun.Catalog.Next(name)!)!.Scene;
        Assert.Equal(next, run.World.Scenes.CurrentSceneName);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Colouring_over_the_outline_counts_misses(string scene)
    {
        var level = Set.Levels.Single(l => l.Scene == scene);
        using var run = new TracingRun(Family.Levels.Single(l => l.Scene == scene).Name);
        var outlines = ColouringLevels.Outlines(level);
        var lowest = outlines.SelectMany(o => o).OrderBy(p => p.Y).First();
        // The lowest point was taken from these same outlines, so an exact comparison finds the
        // shape that owns it.
        var body = outlines.First(o => o.Contains(lowest));
        // The average of the corners serves as the starting point, from which the stroke heads
        // through the lowest corner and 0.8 beyond it.
        var inside = body.Aggregate(Vector2.Zero, (a, p) => a + p) / body.Length;
        // From inside the lowest shape out past the picture's lowest point, as a crayon slips over the edge.
        run.Host.StrokeWorld(new[] { inside, Vector2.Lerp(inside, lowest, 0.5f), lowest, lowest + Vector2.Normalize(lowest - inside) * 0.8f });
        run.Host.Frames(2);
        Assert.True(run.Controller.LosePoint >= 1, "a crayon over the edge counts a miss");
    }
}
