using System.Numerics;
using StarTrace.FigureGen;
using StarTrace.Game.Activities;
using StarTrace.Game.Content;
using StarTrace.Game.Level;
using StarTrace.Game.Profile;
using StarTrace.Game.Tests.Support;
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

    public TracingRun(string level)
    {
        var settings = StoredSettings.InMemory();
        settings.SetInt(GameInfo.PointsKey, 500);
        _game = new RealGame(settings: settings);
        Level = level;
        Assert.True(LevelPackage.Of(World)!.LoadLevel(level));
        Host.Frames(3);
        Assert.Equal(Catalog.Find(level)!.Scene, World.Scenes.CurrentSceneName);
    }

    private readonly RealGame _game;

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

    /// <summary>
    /// Draws every stroke of the figure along its guide, a stroke a press, and checks after each that it
    /// traced its own dots and no later one.
    /// </summary>
    public void TraceGuides(float step, float wobble)
    {
        var guides = Guides();
        var dots = Dots();
        Assert.Equal(guides.Count, dots.Count);
        int traced = 0;
        for (int k = 0; k < guides.Count; k++)
        {
            Host.StrokeWorld(MachinePlayer.Walk(guides[k], step, wobble));
            Host.Frames(2);
            traced += dots[k].Count;
            // A wobbling stroke may stray over the first dots of the next one; on the path it traces its own only.
            bool fits = wobble == 0f ? Controller.Counter == traced : Controller.Counter >= traced;
            Assert.True(fits, $"{Level}: after stroke {k + 1}, {Controller.Counter} dots traced where {traced} should be");
        }
    }

    public void Dispose() => World.Dispose();
}
