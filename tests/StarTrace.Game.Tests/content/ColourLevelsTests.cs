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
/// miss; a stroke over the outline counts one.
/// </summary>
public sealed class ColourLevelsTests
{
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
        int row = 0;
        for (float y = all.Max(p => p.Y) - inset; y > all.Min(p => p.Y) + inset; y -= 0.5f, row++)
        {
            var runs = new List<List<Vector2>>();
            List<Vector2>? run = null;
            for (float x = all.Min(p => p.X); x <= all.Max(p => p.X); x += 0.05f)
            {
                var p = new Vector2(x, y);
                if (ColouringLevels.Depth(outlines, p) >= inset) (run ??= new List<Vector2>()).Add(p);
                else if (run != null) { runs.Add(run); run = null; }
            }
            if (run != null) runs.Add(run);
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

        var outlines = ColouringLevels.Outlines(level);
        var dots = run.World.FindComponents<PointColider>();
        Assert.Equal(dots.Count, run.Controller.TotalPoint);
        Assert.All(dots, d => Assert.True(ColouringLevels.Depth(outlines, TracingRun.At(d)) > 0f, $"{d.Object.Path} lies outside the picture"));
        Assert.All(outlines, o => Assert.Contains(dots, d => ZoneGeometry.Contains(o, TracingRun.At(d))));
        Assert.NotEmpty(run.World.FindComponents<FaliController>());
        bool last = Family.Levels[^1].Scene == scene;
        Assert.Equal(last, run.Result.isLastLevel);
        Assert.Equal(ContentNames.ColorSelectScene, run.Controller.preSeneName);
        Assert.Empty(run.Log.Errors());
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
            run.Host.Press(run.Host.WorldToScreen(stroke[0]));
            foreach (var p in stroke.Skip(1))
            {
                run.Host.MoveToWorld(p);
                run.Host.Frame();
                Assert.True(hand.ActiveSelf, "the hand shows while the crayon draws");
                Assert.True(Vector2.Distance(new Vector2(hand.Position.X, hand.Position.Y), p) < 0.01f, "the hand follows the finger");
            }
            run.Host.Release();
            Assert.False(hand.ActiveSelf);
        }
        run.Host.Frames(3);
        Assert.Equal(run.Controller.TotalPoint, run.Controller.Counter);
        run.Host.RunFor(LastPoint.ResultDelay + 0.1f);

        Assert.Equal(LastPoint.SuccessState, run.Result.StartsScene);
        Assert.Equal(3, LevelPackage.Of(run.World)!.Stars(name));
        Assert.Equal(0, run.Controller.LosePoint);
        Assert.True(run.Host.Click("OkButton"));
        run.Host.Frames(3);
        bool last = Family.Levels[^1].Scene == scene;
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
        var body = outlines.First(o => o.Contains(lowest));
        var inside = body.Aggregate(Vector2.Zero, (a, p) => a + p) / body.Length;
        // From inside the lowest shape out past the picture's lowest point, as a crayon slips over the edge.
        run.Host.StrokeWorld(new[] { inside, Vector2.Lerp(inside, lowest, 0.5f), lowest, lowest + Vector2.Normalize(lowest - inside) * 0.8f });
        run.Host.Frames(2);
        Assert.True(run.Controller.LosePoint >= 1, "a crayon over the edge counts a miss");
    }
}
