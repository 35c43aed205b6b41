using System.Numerics;
using StarTrace.Game.Activities;
using StarTrace.Game.Content;
using StarTrace.Game.Level;
using StarTrace.Game.Profile;
using StarTrace.Game.Tests.Support;
using StarTrace.Game.Tracing;
using StarTrace.Runtime.Audio;
using StarTrace.Runtime.Physics2D;
using StarTrace.Runtime.Visuals;
using StarTrace.Services.Levels;

namespace StarTrace.Game.Tests.Content;

/// <summary>
/// Every level of a tracing family on the real content, headless at the fixed frame time: laid out with every
/// stroke's start marked; won by writing the figure (fast, at a child's pace with a wobble, and slowly with the
/// clock held), and never by covering the page or by drawing the strokes the wrong way. Each family is a
/// subclass naming its screen; its levels are the table.
/// </summary>
public abstract class TracingFamilyTests<TFamily> where TFamily : ITracingFamily
{
    /// <summary>How far a child's finger strays to either side of the path.</summary>
    public const float Wobble = 0.45f;

    /// <summary>A child's pace, about 3 world units a second, and a slow child's, about 1, as steps a frame.</summary>
    public const float ChildStep = 3f / 60f, SlowStep = 1f / 60f;

    private static string FamilyScreen => TFamily.Screen;

    /// <summary>
    /// Static, because the test framework reads the cases without an instance of the class; hence
    /// the shared catalogue in TracingRun. Levels of other kinds are left out of the cases but
    /// remain part of the family.
    /// </summary>
    public static TheoryData<string> Levels
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var l in TracingRun.Catalog.Family(FamilyScreen)!.Levels.Where(l => TracingRun.IsTracing(l.Scene))) data.Add(l.Name);
            return data;
        }
    }

    private LevelFamily Family => TracingRun.Catalog.Family(FamilyScreen)!;

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_is_laid_out_for_its_family(string level)
    {
        using var run = new TracingRun(level);
        var gc = run.Controller;
        var dots = run.World.FindComponents<PointColider>();
        var result = run.Result;

        Assert.Equal(dots.Count, gc.TotalPoint);
        Assert.Equal(Enumerable.Range(0, dots.Count), dots.Select(d => d.CurrentCounter).Order());
        Assert.All(dots, d =>
        {
            Assert.True(d.GetComponent<SpriteRenderer>() is { Enabled: true });
            Assert.True(d.GetComponent<CircleCollider2D>() is { IsTrigger: true });
            Assert.True(d.ReachedByPenOnly, $"{d.Object.Path} is reached by ink lying over it");
        });
        Assert.Equal(FamilyScreen, gc.preSeneName);
        bool last = Family.Levels[^1].Name == level;
        Assert.Equal(last, result.isLastLevel);
        if (last) Assert.Equal(Family.Screen, result.PreScene);
        Assert.NotNull(run.World.FindByTag(ContentNames.TraceSoundTag)?.GetComponent<SoundSource>());
        Assert.All(run.World.FindComponents<FaliController>(), z => Assert.True(z.GetComponent<Collider2D>() is { IsTrigger: true }));

        if (run.World.FindByPath("Figure/Picture")?.GetComponent<SpriteRenderer>() is { } picture)
            Assert.True(File.Exists(Path.Combine(TracingRun.ContentRoot, "images", picture.Image)), $"{level}: its picture {picture.Image} is not in the content");

        var drawing = run.Drawing;
        Assert.All(dots, d => Assert.True(
            drawing.XNegative < d.Object.Position.X && d.Object.Position.X < drawing.XPlus &&
            drawing.YNegative < d.Object.Position.Y && d.Object.Position.Y < drawing.YPlus, d.Object.Path));

        // The judge's strokes are the scene's: each begins at its group's first dot, where its start mark is.
        var strokes = run.Dots();
        Assert.Equal(strokes.Select(s => s[0].CurrentCounter), run.Tracer.StrokeStarts);
        var starts = run.World.FindByPath(ContentNames.FigureStartsPath)!.Children;
        Assert.Equal(strokes.Count, starts.Count);
        for (int k = 0; k < strokes.Count; k++)
            Assert.Equal(strokes.Count > 1, starts[k].Children.Any(c => c.Name == "Number" && c.GetComponent<SpriteRenderer>()!.Label == $"{k + 1}"));
        run.AssertOnlyStartMarkShown(0, strokes[0][0]);
        run.AssertNoVisibleDotsOverlap();
        Assert.Empty(run.Log.Errors());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Stroked_along_the_guide_at_speed_the_level_earns_three_stars_and_OK_moves_on(string level)
    {
        using var run = new TracingRun(level);
        var profile = GameInfo.Instance(run.World)!;
        int before = profile.GetPoint();

        run.TraceGuides(step: 1.0f, wobble: 0f);
        Assert.True(run.Result.Object.ActiveInHierarchy);
        run.Host.RunFor(LastPoint.ResultDelay + 0.1f);

        Assert.Equal(LastPoint.SuccessState, run.Result.StartsScene);
        Assert.Equal(3, LevelPackage.Of(run.World)!.Stars(level));
        Assert.Equal(before + 100, profile.GetPoint());
        Assert.Equal(0, run.Controller.LosePoint);
        Assert.Empty(run.Log.Errors());

        bool last = Family.Levels[^1].Name == level;
        var next = last ? Family.Screen : TracingRun.Catalog.Find(TracingRun.Catalog.Next(level)!)!.Scene;
        Assert.True(run.Host.Click("OkButton"));
        run.Host.Frames(3);
        Assert.True(LevelPackage.Of(run.World)!.IsCompleted(level));
        Assert.Equal(next, run.World.Scenes.CurrentSceneName);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Traced_at_a_childs_pace_with_a_wobble_the_level_earns_three_stars_without_a_miss(string level)
    {
        using var run = new TracingRun(level);
        run.TraceGuides(step: ChildStep, wobble: Wobble);
        run.Host.RunFor(LastPoint.ResultDelay + 0.1f);

        Assert.Equal(LastPoint.SuccessState, run.Result.StartsScene);
        Assert.Equal(3, LevelPackage.Of(run.World)!.Stars(level));
        Assert.Equal(0, run.Controller.LosePoint);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Traced_slowly_with_the_clock_held_the_level_earns_three_stars(string level)
    {
        using var run = new TracingRun(level);
        run.TraceGuides(step: SlowStep, wobble: Wobble, holdClock: true);
        run.Host.RunFor(LastPoint.ResultDelay + 0.1f);

        Assert.Equal(LastPoint.SuccessState, run.Result.StartsScene);
        Assert.Equal(3, LevelPackage.Of(run.World)!.Stars(level));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_scribble_completes_the_level(string level)
    {
        using var run = new TracingRun(level);
        bool tapsOnly = run.Guides().All(g => g.All(p => p == g[0]));
        foreach (var scribbler in Scribblers.All)
        {
            if (scribbler.FromTheStart && tapsOnly) continue;
            int faded = 0;
            run.Tracer.Faded += _ => faded++;
            run.Draw(scribbler.Strokes(run.Page()));

            Assert.False(run.Complete, $"{level}: {scribbler} completed it");
            Assert.False(run.Result.Object.ActiveInHierarchy, $"{level}: {scribbler} ended it");
            // Covering the page from anywhere but the start reaches no dot at all: ink never does, only a pen
            // that began at the start.
            if (!scribbler.FromTheStart && scribbler.Strokes(run.Page()).Count == 1)
                Assert.True(run.Controller.Counter == 0, $"{level}: {scribbler} reached {run.Controller.Counter} dots");
            if (scribbler.FromTheStart)
                Assert.True(faded > 0 && run.Controller.Counter < run.Tracer.Judge!.StrokeStarts.Skip(1).DefaultIfEmpty(run.Controller.TotalPoint).First(),
                    $"{level}: {scribbler} did not fade ({faded}) or kept {run.Controller.Counter} dots");
            run.Restart();
        }
        Assert.Empty(run.Log.Errors());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Strokes_drawn_in_reverse_order_or_each_reversed_complete_nothing(string level)
    {
        using var run = new TracingRun(level);
        var guides = run.Guides();
        var walks = guides.Select(g => (IReadOnlyList<Vector2>)MachinePlayer.Walk(g, ChildStep * 2f, 0f)).ToList();
        if (guides.Count > 1)
        {
            run.Draw(Enumerable.Reverse(walks));
            Assert.False(run.Complete, $"{level}: its strokes in reverse order completed it");
            run.Restart();
        }

        var cues = new List<PenStart>();
        run.Tracer.WrongStart += (_, how) => cues.Add(how);
        run.Draw(walks.Select(w => (IReadOnlyList<Vector2>)w.Reverse().ToList()));
        Assert.False(run.Complete && !guides.All(g => g.All(p => p == g[0])), $"{level}: its strokes each reversed completed it");
        // A stroke with two ends drawn from the wrong one is told so at once.
        var first = run.Dots()[0];
        if (Vector2.Distance(TracingRun.At(first[0]), TracingRun.At(first[^1])) > 1f)
            Assert.True(cues.FirstOrDefault() == PenStart.AtItsEnd, $"{level}: its first stroke drawn backwards got the cue {string.Join(", ", cues)}");
    }
}

/// <summary>A family of tracing levels, named by its level-select screen.</summary>
public interface ITracingFamily
{
    /// <summary>
    /// Static, so that the generic tests can read it from the type argument alone. It must name a
    /// family in the catalogue, as the tests use the lookup's result without a null check.
    /// </summary>
    static abstract string Screen { get; }
}
