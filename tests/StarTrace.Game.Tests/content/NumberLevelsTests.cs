using System.Numerics;
using StarTrace.FigureGen;
using StarTrace.Game.Activities;
using StarTrace.Game.Content;
using StarTrace.Game.Level;
using StarTrace.Game.Profile;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Audio;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Physics2D;
using StarTrace.Runtime.Storage;
using StarTrace.Runtime.Visuals;
using StarTrace.Services.Levels;

namespace StarTrace.Game.Tests.Content;

/// <summary>The numbers family on the real content: each level is traced through its own dots, as a child would.</summary>
public sealed class NumberLevelsTests : FreshRunTest
{
    private static string ContentRoot => LevelListContentTests.ContentRoot;

    private static readonly LevelCatalog Catalog = LevelCatalog.Load(Path.Combine(ContentRoot, LevelPackage.FileName));

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var l in Catalog.Family(ContentNames.NumberSelectScene)!.Levels) data.Add(l.Name);
        return data;
    }

    private sealed class Run : IDisposable
    {
        public Run(string level)
        {
            var settings = StoredSettings.InMemory();
            settings.SetInt(GameInfo.PointsKey, 500);
            World = GameSetup.CreateWorld(ContentRoot, settings);
            Log = World.Capture();
            Host = new HeadlessHost(World);
            World.Scenes.LoadNow(GameSetup.FirstScene);
            Host.Frame();
            Level = level;
            Assert.True(LevelPackage.Of(World)!.LoadLevel(level));
            Host.Frames(3);
            Assert.Equal(Catalog.Find(level)!.Scene, World.Scenes.CurrentSceneName);
        }

        public World World { get; }
        public HeadlessHost Host { get; }
        public MemoryLogSink Log { get; }
        public string Level { get; }
        public GameController Controller => GameController.Instance!;

        /// <summary>The level's dots stroke by stroke (the objects they hang under), each stroke in tracing order.</summary>
        public List<List<PointColider>> Strokes() =>
            World.FindComponents<PointColider>()
                .GroupBy(p => p.Object.Parent!.Name)
                .Select(g => g.OrderBy(p => p.CurrentCounter).ToList())
                .OrderBy(g => g[0].CurrentCounter)
                .ToList();

        /// <summary>Draws each stroke from dot to dot, one dot a frame, checking that it traced exactly its own dots.</summary>
        public void TraceAll()
        {
            int traced = 0;
            foreach (var stroke in Strokes())
            {
                Host.StrokeWorld(stroke.Select(p => new Vector2(p.Object.Position.X, p.Object.Position.Y)).ToList());
                Host.Frames(2);
                traced += stroke.Count;
                Assert.Equal(traced, Controller.Counter);
            }
        }

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_is_laid_out_as_its_family_and_the_tracing_expect(string level)
    {
        using var run = new Run(level);
        var gc = run.Controller;
        var dots = run.World.FindComponents<PointColider>();
        var family = Catalog.Family(ContentNames.NumberSelectScene)!;
        var result = gc.lastPoint!.GetComponent<LastPoint>()!;

        Assert.Equal(dots.Count, gc.TotalPoint);
        Assert.Equal(Enumerable.Range(0, dots.Count), dots.Select(d => d.CurrentCounter).Order());
        Assert.All(dots, d =>
        {
            Assert.True(d.GetComponent<SpriteRenderer>() is { Enabled: true });
            Assert.True(d.GetComponent<CircleCollider2D>() is { IsTrigger: true });
        });
        Assert.Equal(ContentNames.NumberSelectScene, gc.preSeneName);
        bool last = family.Levels[^1].Name == level;
        Assert.Equal(last, result.isLastLevel);
        if (last) Assert.Equal(family.Screen, result.PreScene);
        Assert.NotNull(run.World.FindByTag(ContentNames.TraceSoundTag)?.GetComponent<SoundSource>());
        Assert.All(run.World.FindComponents<FaliController>(), z => Assert.True(z.GetComponent<Collider2D>() is { IsTrigger: true }));

        var drawing = LineCreator.Inestance!;
        Assert.All(dots, d => Assert.True(
            drawing.XNegative < d.Object.Position.X && d.Object.Position.X < drawing.XPlus &&
            drawing.YNegative < d.Object.Position.Y && d.Object.Position.Y < drawing.YPlus, d.Object.Path));
        Assert.Empty(run.Log.Errors());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_dot_lies_within_reach_of_ink_drawn_before_its_turn(string level)
    {
        using var run = new Run(level);
        var strokes = run.Strokes().Select(s => s.Select(p => new Vector2(p.Object.Position.X, p.Object.Position.Y)).ToList()).ToList();
        var sample = run.World.Instantiate(LineCreator.Inestance!.linePrefab!);
        var reach = run.World.FindComponents<PointColider>()[0].GetComponent<CircleCollider2D>()!.Radius
            + sample.GetComponent<EdgeCollider2D>()!.Radius;
        run.World.Destroy(sample);
        for (int k = 0; k < strokes.Count; k++)
            for (int i = 0; i < strokes[k].Count; i++)
            {
                var ink = strokes.Take(k).Append(strokes[k].Take(i).ToList()).Where(s => s.Count > 0);
                foreach (var line in ink)
                    Assert.True(FigurePath.DistanceToPolyline(strokes[k][i], line, line.Count) > reach,
                        $"{level}: dot {i + 1} of stroke {k + 1} lies under earlier ink");
            }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Traced_quickly_a_level_earns_three_stars_without_a_miss_and_OK_moves_on(string level)
    {
        using var run = new Run(level);
        var profile = GameInfo.Instance!;
        int before = profile.GetPoint();

        run.TraceAll();
        var result = run.Controller.lastPoint!.GetComponent<LastPoint>()!;
        Assert.True(result.Object.ActiveInHierarchy);
        run.Host.RunFor(LastPoint.ResultDelay + 0.1f);

        Assert.Equal(LastPoint.SuccessState, result.StartsScene);
        Assert.Equal(3, LevelPackage.Of(run.World)!.Stars(level));
        Assert.Equal(before + 100, profile.GetPoint());
        Assert.Equal(0, run.Controller.LosePoint);
        Assert.Empty(run.Log.Errors());

        var package = LevelPackage.Of(run.World)!;
        var next = Catalog.Find(Catalog.Next(level)!)!.Scene;
        Assert.True(run.Host.Click("OkButton"));
        run.Host.Frames(3);
        Assert.True(package.IsCompleted(level));
        Assert.Equal(next, run.World.Scenes.CurrentSceneName);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Traced_at_the_last_moment_a_level_succeeds_with_no_star(string level)
    {
        using var run = new Run(level);
        var profile = GameInfo.Instance!;
        int before = profile.GetPoint();

        Assert.True(run.Host.RunUntil(() => run.Controller.Timer < 1.2f));
        run.TraceAll();
        run.Host.RunFor(LastPoint.ResultDelay + 0.1f);

        var result = run.Controller.lastPoint!.GetComponent<LastPoint>()!;
        Assert.Equal(LastPoint.SuccessState, result.StartsScene);
        Assert.Equal(0, LevelPackage.Of(run.World)!.Stars(level));
        Assert.Equal(before, profile.GetPoint());
    }
}
