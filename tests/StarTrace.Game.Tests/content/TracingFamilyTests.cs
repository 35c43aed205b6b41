using System.Numerics;
using StarTrace.FigureGen;
using StarTrace.Game.Activities;
using StarTrace.Game.Content;
using StarTrace.Game.Level;
using StarTrace.Game.Profile;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime.Audio;
using StarTrace.Runtime.Physics2D;
using StarTrace.Runtime.Visuals;
using StarTrace.Services.Levels;

namespace StarTrace.Game.Tests.Content;

/// <summary>
/// Every level of a tracing family on the real content: laid out as a teacher would sign (even dots,
/// every stroke's start marked, no dot under earlier ink), and played to three stars by a machine
/// player stroking along the guide, fast and slowly with a wobble. Each family is a subclass naming its
/// screen; its levels are the table.
/// </summary>
public abstract class TracingFamilyTests<TFamily> where TFamily : ITracingFamily
{
    /// <summary>How far a slow, wobbling finger strays to either side of the path.</summary>
    public const float Wobble = 0.45f;

    private static string FamilyScreen => TFamily.Screen;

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
        });
        Assert.Equal(FamilyScreen, gc.preSeneName);
        bool last = Family.Levels[^1].Name == level;
        Assert.Equal(last, result.isLastLevel);
        if (last) Assert.Equal(Family.Screen, result.PreScene);
        Assert.NotNull(run.World.FindByTag(ContentNames.TraceSoundTag)?.GetComponent<SoundSource>());
        Assert.All(run.World.FindComponents<FaliController>(), z => Assert.True(z.GetComponent<Collider2D>() is { IsTrigger: true }));

        if (run.World.FindByPath("Figure/Picture")?.GetComponent<SpriteRenderer>() is { } picture)
            Assert.True(File.Exists(Path.Combine(TracingRun.ContentRoot, "images", picture.Image)), $"{level}: its picture {picture.Image} is not in the content");

        var drawing = LineCreator.Inestance(run.World)!;
        Assert.All(dots, d => Assert.True(
            drawing.XNegative < d.Object.Position.X && d.Object.Position.X < drawing.XPlus &&
            drawing.YNegative < d.Object.Position.Y && d.Object.Position.Y < drawing.YPlus, d.Object.Path));
        Assert.Empty(run.Log.Errors());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_stroke_starts_at_a_marked_dot_with_its_dots_even_and_clear_of_earlier_ink(string level)
    {
        using var run = new TracingRun(level);
        var guides = run.Guides();
        var dots = run.Dots();
        var sample = run.World.Instantiate(LineCreator.Inestance(run.World)!.linePrefab!);
        float reach = dots[0][0].GetComponent<CircleCollider2D>()!.Radius + sample.GetComponent<EdgeCollider2D>()!.Radius;
        run.World.Destroy(sample);
        Assert.True(reach > Wobble, $"a dot's reach {reach} must take in a wobble of {Wobble}");

        for (int k = 0; k < guides.Count; k++)
        {
            var start = run.World.FindByPath($"Figure/Starts/Start {k + 1}");
            Assert.True(start != null, $"{level}: stroke {k + 1} has no start mark");
            var ring = start!.Children.Single(c => c.Name == "Ring");
            Assert.True(Vector2.Distance(new Vector2(ring.Position.X, ring.Position.Y), TracingRun.At(dots[k][0])) < 0.01f, $"{level}: the ring of stroke {k + 1} is not on its first dot");
            Assert.Contains(start.Children, c => c.Name == "Arrow");
            Assert.Equal(guides.Count > 1, start.Children.Any(c => c.Name == "Number" && c.GetComponent<SpriteRenderer>()!.Label == $"{k + 1}"));

            var guide = guides[k];
            var lengths = FigurePath.Cumulative(guide);
            var along = dots[k].Select(d => Along(guide, lengths, TracingRun.At(d))).ToList();
            Assert.True(along.SequenceEqual(along.Order()), $"{level}: the dots of stroke {k + 1} do not follow its path");
            for (int i = 0; i < dots[k].Count; i++)
            {
                var p = TracingRun.At(dots[k][i]);
                for (int j = 0; j < k; j++)
                    Assert.True(FigurePath.DistanceToPolyline(p, guides[j], guides[j].Count) >= reach,
                        $"{level}: dot {i + 1} of stroke {k + 1} lies on the ink of stroke {j + 1}");
                if (i == 0) continue;
                float fresh = FreshPath(guides, k, lengths, along[i - 1], along[i], reach);
                Assert.True(fresh <= FigurePath.MaxGap + 0.02f,
                    $"{level}: dots {i} and {i + 1} of stroke {k + 1} lie {fresh:0.00} apart along fresh path");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_two_dots_nor_two_start_rings_are_drawn_over_each_other(string level)
    {
        using var run = new TracingRun(level);
        // As the level draws them once their look is on: each dot's widest picture, its own or its ring's.
        var dots = run.Dots().SelectMany(s => s).Select(d => (At: TracingRun.At(d), Size: Widest(d.Object), d.Object.Path)).ToList();
        var rings = run.World.FindByPath("Figure/Starts")!.Children.Select(s => s.Children.Single(c => c.Name == "Ring"))
            .Select(r => (At: new Vector2(r.Position.X, r.Position.Y), Size: r.GetComponent<SpriteRenderer>()!.Size.X, r.Path)).ToList();
        Assert.All(dots, d => Assert.True(d.Size >= 0.5f, $"{d.Path} is drawn {d.Size} wide"));
        var circles = dots.Concat(rings).ToList();
        for (int i = 0; i < circles.Count; i++)
            for (int j = 0; j < i; j++)
            {
                var (a, b) = (circles[j], circles[i]);
                float apart = Vector2.Distance(a.At, b.At), least = (a.Size + b.Size) / 2f - FigurePath.Pixel;
                // A start's ring goes round its own dot.
                if (apart < 0.01f && rings.Contains(b) != rings.Contains(a)) continue;
                Assert.True(apart >= least, $"{level}: {a.Path} and {b.Path} overlap, {apart:0.000} apart where their circles need {least:0.000}");
            }
    }

    private static float Widest(Runtime.SceneObject dot) =>
        new[] { dot }.Concat(dot.Children).Select(o => o.GetComponent<SpriteRenderer>()).Where(r => r is { Enabled: true })
            .Max(r => MathF.Max(r!.Size.X * MathF.Abs(r.Object.LocalScale.X), r.Size.Y * MathF.Abs(r.Object.LocalScale.Y)));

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
    public void Stroked_slowly_with_a_wobble_the_level_earns_three_stars_without_a_miss(string level)
    {
        using var run = new TracingRun(level);
        run.TraceGuides(step: 0.12f, wobble: Wobble);
        run.Host.RunFor(LastPoint.ResultDelay + 0.1f);

        Assert.Equal(LastPoint.SuccessState, run.Result.StartsScene);
        Assert.Equal(3, LevelPackage.Of(run.World)!.Stars(level));
        Assert.Equal(0, run.Controller.LosePoint);
    }

    private static float Along(List<Vector2> line, float[] lengths, Vector2 p)
    {
        float best = float.PositiveInfinity, at = 0f;
        for (int i = 0; i + 1 < line.Count; i++)
        {
            var ab = line[i + 1] - line[i];
            float t = Math.Clamp(Vector2.Dot(p - line[i], ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
            float d = Vector2.Distance(p, line[i] + ab * t);
            if (d < best - 1e-4f) { best = d; at = lengths[i] + t * (lengths[i + 1] - lengths[i]); }
        }
        return at;
    }

    /// <summary>
    /// How much of stroke k's path between two places along it lies on fresh paper: away from the earlier
    /// strokes, and from its own ink that it left and came back to.
    /// </summary>
    private static float FreshPath(List<List<Vector2>> guides, int k, float[] lengths, float from, float to, float reach)
    {
        const float probe = 0.02f;
        var guide = guides[k];
        var own = new List<Vector2>();
        for (float s = 0f; s < to; s += probe) own.Add(FigurePath.At(guide, lengths, s));
        float fresh = 0f;
        for (int i = 0; i < own.Count; i++)
        {
            float s = i * probe;
            if (s < from) continue;
            var p = own[i];
            bool onInk = Enumerable.Range(0, k).Any(j => FigurePath.DistanceToPolyline(p, guides[j], guides[j].Count) < reach);
            bool left = false;
            for (int j = i - 1; j >= 0 && !onInk; j--)
            {
                float d = Vector2.Distance(p, own[j]);
                if (!left) left = d > reach;
                else if (d < reach) onInk = true;
            }
            if (!onInk) fresh += probe;
        }
        return fresh;
    }
}

/// <summary>A family of tracing levels, named by its level-select screen.</summary>
public interface ITracingFamily
{
    static abstract string Screen { get; }
}
