using System.Numerics;
using StarTrace.FigureGen;
using StarTrace.Game.Activities;
using StarTrace.Game.Content;
using StarTrace.Game.Level;
using StarTrace.Game.Profile;
using StarTrace.Game.Tests.Support;
using StarTrace.Game.Tracing;
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Storage;
using StarTrace.Runtime.Visuals;
using StarTrace.Services.Levels;

namespace StarTrace.Game.Tests.Content;

/// <summary>One tracing level of the real content, opened from the first scene as a run of the program would.</summary>
public sealed class TracingRun : IDisposable
{
    public static string ContentRoot => LevelListContentTests.ContentRoot;

    public static readonly LevelCatalog Catalog = LevelCatalog.Load(Path.Combine(ContentRoot, LevelPackage.FileName));

    private static readonly HashSet<string> FigureScenes = LevelGenerator.Generate(ContentRoot).Select(m => m.Figure.Scene).ToHashSet();

    /// <summary>True for a level scene made from a figure; a family may hold other kinds of level too.</summary>
    public static bool IsTracing(string scene) => FigureScenes.Contains(scene);

    public TracingRun(string level) : this(new RealGame(settings: WithPoints()), level)
    {
    }

    /// <summary>The level opened in a game already running, which the run then owns.</summary>
    public TracingRun(RealGame game, string level)
    {
        _game = game;
        Level = level;
        Assert.True(LevelPackage.Of(World)!.LoadLevel(level));
        Host.Frames(3);
        Assert.Equal(Catalog.Find(level)!.Scene, World.Scenes.CurrentSceneName);
    }

    private readonly RealGame _game;

    private static StoredSettings WithPoints()
    {
        var settings = StoredSettings.InMemory();
        settings.SetInt(GameInfo.PointsKey, 500);
        return settings;
    }

    /// <summary>Opens the level afresh, as its restart button does.</summary>
    public void Restart()
    {
        World.Scenes.LoadNow(World.Scenes.CurrentSceneName);
        Host.Frames(3);
    }

    public PenTracer Tracer => World.FindComponents<PenTracer>().Single();

    public LineCreator Drawing => LineCreator.Inestance(World)!;

    /// <summary>The page as a scribbler sees it.</summary>
    public Scribblers.Page Page() =>
        new(new[] { Drawing.XNegative, Drawing.XPlus, Drawing.YNegative, Drawing.YPlus }, Guides(), At(Dots()[0][0]));

    public World World => _game.World;
    public HeadlessHost Host => _game.Host;
    public MemoryLogSink Log => _game.Log;
    public string Level { get; }
    public GameController Controller => GameController.Instance(World)!;
    public LastPoint Result => Controller.lastPoint!.GetComponent<LastPoint>()!;

    /// <summary>The figure's path stroke by stroke, as its guide shows it.</summary>
    public List<List<Vector2>> Guides() =>
        World.FindByPath(ContentNames.FigureGuidePath)!.Children
            .Select(g => g.GetComponent<LineRenderer>()!.Positions.Select(p => new Vector2(p.X, p.Y)).ToList())
            .ToList();

    /// <summary>The level's dots stroke by stroke (the objects they hang under), each stroke in tracing order.</summary>
    public List<List<PointColider>> Dots() =>
        World.FindByPath("Figure")!.Children.Where(c => c.Name.StartsWith("Stroke ", StringComparison.Ordinal))
            .Select(s => s.Children.Select(d => d.GetComponent<PointColider>()!).OrderBy(p => p.CurrentCounter).ToList())
            .ToList();

    public static Vector2 At(PointColider dot) => new(dot.Object.Position.X, dot.Object.Position.Y);

    /// <summary>True once every dot is traced and the level's end has begun.</summary>
    public bool Complete => Controller.Counter >= Controller.TotalPoint;

    /// <summary>
    /// Draws every stroke of the figure along its guide, a stroke a press, and checks after each that it traced
    /// its own dots and at most the first of the next (where the next starts where it ended). With
    /// <paramref name="holdClock"/> the clock is held at full every frame, as for a child who takes all the time
    /// there is.
    /// </summary>
    public void TraceGuides(float step, float wobble, bool holdClock = false)
    {
        var guides = Guides();
        var dots = Dots();
        Assert.Equal(guides.Count, dots.Count);
        int traced = 0;
        for (int k = 0; k < guides.Count; k++)
        {
            AssertOnlyStartMarkShown(k, dots[k][0]);
            var walk = MachinePlayer.Walk(guides[k], step, wobble);
            if (holdClock) StrokeHoldingClock(walk);
            else Host.StrokeWorld(walk);
            Host.Frames(2);
            traced += dots[k].Count;
            Assert.True(Controller.Counter == traced || Controller.Counter == traced + 1 && Joined(dots, k),
                $"{Level}: after stroke {k + 1}, {Controller.Counter} dots traced where {traced} should be");
            AssertNoVisibleDotsOverlap();
        }
    }

    /// <summary>The stroke to draw next shows its start mark, its ring on its first dot; no other stroke shows one.</summary>
    public void AssertOnlyStartMarkShown(int k, PointColider first)
    {
        var marks = World.FindByPath(ContentNames.FigureStartsPath)!.Children;
        Assert.True(marks[k].ActiveSelf, $"{Level}: the start of stroke {k + 1} is not shown when its turn comes");
        Assert.True(marks.Where((_, i) => i != k).All(m => !m.ActiveSelf), $"{Level}: another stroke's start is shown with stroke {k + 1}'s");
        var ring = marks[k].Children.Single(c => c.Name == "Ring");
        Assert.True(Vector2.Distance(new Vector2(ring.Position.X, ring.Position.Y), At(first)) < 0.01f, $"{Level}: the ring of stroke {k + 1} is not on its first dot");
    }

    private void StrokeHoldingClock(List<Vector2> walk)
    {
        Controller.Timer = GameController.LevelSeconds;
        Host.Press(Host.WorldToScreen(walk[0]));
        foreach (var p in walk.Skip(1))
        {
            Controller.Timer = GameController.LevelSeconds;
            Host.MoveToWorld(p);
            Host.Frame();
        }
        Host.Release();
    }

    private static bool Joined(List<List<PointColider>> dots, int k) =>
        k + 1 < dots.Count && Vector2.Distance(At(dots[k][^1]), At(dots[k + 1][0])) < 0.5f;

    /// <summary>Draws the given strokes, one press each, a sample a frame, then lets two frames run.</summary>
    public void Draw(IEnumerable<IReadOnlyList<Vector2>> strokes)
    {
        foreach (var s in strokes)
        {
            if (Complete) return;
            Host.StrokeWorld(s);
        }
        Host.Frames(2);
    }

    /// <summary>The dots the child sees now (not hidden under an earlier one) are never drawn over each other.</summary>
    public void AssertNoVisibleDotsOverlap()
    {
        var shown = World.FindComponents<PointColider>()
            .Select(d => (Dot: d, Look: d.GetComponent<SpriteRenderer>()!))
            .Where(d => d.Look.Enabled && d.Look.Color.A > 0)
            .ToList();
        for (int i = 0; i < shown.Count; i++)
            for (int j = 0; j < i; j++)
            {
                float apart = Vector2.Distance(At(shown[i].Dot), At(shown[j].Dot));
                float least = (shown[i].Look.Size.X + shown[j].Look.Size.X) / 2f * 1.12f - FigurePath.Pixel;
                Assert.True(apart >= least, $"{Level}: {shown[j].Dot.Object.Path} and {shown[i].Dot.Object.Path} are drawn over each other, {apart:0.00} apart");
            }
    }

    public void Dispose() => World.Dispose();
}
