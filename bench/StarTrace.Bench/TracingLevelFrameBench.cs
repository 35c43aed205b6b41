using System.Numerics;
using BenchmarkDotNet.Attributes;
using StarTrace.Game;
using StarTrace.Game.Activities;
using StarTrace.Game.Level;
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Storage;

namespace StarTrace.Bench;

/// <summary>
/// One frame of a real tracing level (the 8, whose dots lie on two loops) with a given amount of ink already on
/// the page: strokes zigzagging across the figure, as a child who scribbles leaves them. Measured once the
/// level has settled (every dot under ink traced, the result shown), and while a stroke is being drawn.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TracingLevelFrameBench
{
    private const string Level = "Number8";
    private const int PointsPerStroke = 100;

    private World _world = null!;
    private HeadlessHost _host = null!;
    private GameController _level = null!;
    private int _frame;
    private SceneObject? _drawn;

    [Params(0, 2_000, 10_000, 50_000)]
    public int StoredPoints;

    [GlobalSetup]
    public void Setup()
    {
        var content = ContentSceneSource.FindContentRoot(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("no content folder above the benchmark");
        _world = GameSetup.CreateWorld(content, StoredSettings.InMemory());
        _host = new HeadlessHost(_world);
        _world.Scenes.LoadNow(Level);
        _host.Frames(3);
        _level = GameController.Instance(_world)!;
        Scribble(_world, StoredPoints);
        // Long enough for every dot under the ink to be traced, the result to show and the effects to end.
        _host.RunFor(4f);
        KeepTimeLeft();
    }

    /// <summary>Lays <paramref name="count"/> stroke points over the figure's box in zigzags of fixed-length strokes.</summary>
    private static void Scribble(World world, int count)
    {
        var template = LineCreator.Inestance(world)!.linePrefab!;
        var rng = new Random(8);
        for (int made = 0; made < count; made += PointsPerStroke)
        {
            var line = world.Instantiate(template).GetComponent<Line>()!;
            var at = new Vector2(-2f + 4f * (float)rng.NextDouble(), -4.2f + 6f * (float)rng.NextDouble());
            var heading = (float)(rng.NextDouble() * Math.PI * 2);
            for (int i = 0; i < Math.Min(PointsPerStroke, count - made); i++)
            {
                line.UpdateLine(at);
                heading += (float)(rng.NextDouble() - 0.5) * 1.2f;
                at += new Vector2(MathF.Cos(heading), MathF.Sin(heading)) * 0.15f;
                at = Vector2.Clamp(at, new Vector2(-2.2f, -4.3f), new Vector2(2.2f, 1.9f));
            }
        }
    }

    // The countdown runs on; keeping it in a narrow band keeps the level playing and its label the same few texts.
    private void KeepTimeLeft()
    {
        if (_level.Timer < 20f) _level.Timer = 25f;
    }

    [Benchmark(Description = "settled frame")]
    public void SettledFrame()
    {
        KeepTimeLeft();
        _host.Frame();
    }

    [Benchmark(Description = "frame while drawing")]
    public void FrameWhileDrawing()
    {
        KeepTimeLeft();
        // A circle of radius 1.5 round the lower loop, one step a frame, a fresh stroke every 100 frames so the
        // stroke being drawn stays a child's size.
        if (_frame % 100 == 0)
        {
            if (_drawn != null) _world.Destroy(_drawn);
            _world.Input.PointerUp(0);
            _host.Frame();
            _world.Input.PointerDown(0);
        }
        float a = _frame * 0.2f;
        _host.MoveToWorld(new Vector2(1.5f * MathF.Cos(a), -2.4f + 1.5f * MathF.Sin(a)));
        _host.Frame();
        _drawn = LineCreator.Inestance(_world)!.activeLine?.Object ?? _drawn;
        _frame++;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
