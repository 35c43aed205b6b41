using System.Numerics;
using BenchmarkDotNet.Attributes;
using StarTrace.Runtime;
using StarTrace.Runtime.Physics2D;

namespace StarTrace.Bench;

/// <summary>
/// Cost of one 60 Hz frame of a tracing level (12 round trace points and 4 box-shaped fail zones, all triggers)
/// as the strokes drawn over it add up. <see cref="StillStrokes"/> is a frame while nothing is drawn;
/// <see cref="GrowingStroke"/> is a frame in which the stroke being drawn gains a point, as a finger moving
/// across the screen gives it (the stroke hands the collider a copy of all its points each time).
/// The strokes wander over the whole area, so the more points, the more strokes touch each trigger and the more
/// overlap reports every step must deliver; <see cref="StillStrokesClearOfTriggers"/> is the same scene with the
/// triggers set apart from the strokes, which leaves what the strokes cost merely by being there.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TracingFrameBenchmarks
{
    private const float FrameTime = 1f / 60f;
    private const float AreaHalfWidth = 7f;
    private const float AreaHalfHeight = 4.5f;

    private World _world = null!;
    private FrameLoop _loop = null!;
    private World _clearWorld = null!;
    private FrameLoop _clearLoop = null!;
    private Random _random = null!;
    private SceneObject? _drawing;
    private List<Vector2> _drawn = new();
    private Vector2 _pen;
    private float _heading;

    [Params(0, 2_000, 10_000, 50_000)]
    public int StrokePoints { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        (_clearWorld, _clearLoop) = Build(new Vector2(100f, 0f));
        (_world, _loop) = Build(Vector2.Zero);
    }

    private (World, FrameLoop) Build(Vector2 triggerShift)
    {
        _world = new World();
        _world.Physics2D = new AetherPhysics2D(_world);
        var loop = new FrameLoop(_world);
        _random = new Random(20240611);

        for (int i = 0; i < 12; i++)
        {
            var dot = Place($"Point {i}", triggerShift + new Vector2(-6f + 4f * (i % 4), -3f + 3f * (i / 4)));
            dot.AddComponent(new CircleCollider2D { Radius = 0.35f, IsTrigger = true });
            dot.AddComponent<TouchCounter>();
        }
        for (int i = 0; i < 4; i++)
        {
            var zone = Place($"Zone {i}", triggerShift + new Vector2(-4f + 8f * (i % 2), -1.5f + 3f * (i / 2)));
            zone.AddComponent(new BoxCollider2D { Size = new Vector2(1.5f, 1f), IsTrigger = true });
            zone.AddComponent<TouchCounter>();
        }

        int left = StrokePoints;
        while (left > 0)
        {
            int count = Math.Min(left, _random.Next(50, 201));
            if (count < 2) break;
            var stroke = NewStroke();
            var points = new Vector2[count];
            for (int i = 0; i < count; i++) points[i] = Walk();
            stroke.GetComponent<EdgeCollider2D>()!.Points = points;
            left -= count;
        }
        for (int i = 0; i < 120; i++) loop.RunFrame(FrameTime);
        return (_world, loop);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _clearWorld.Dispose();
    }

    [Benchmark]
    public void StillStrokes() => _loop.RunFrame(FrameTime);

    [Benchmark]
    public void StillStrokesClearOfTriggers() => _clearLoop.RunFrame(FrameTime);

    [Benchmark]
    public void GrowingStroke()
    {
        if (_drawing == null || _drawn.Count >= 200)
        {
            // Keep the scene the same size over the run: the finished stroke goes and a new one starts.
            if (_drawing != null) _world.Destroy(_drawing);
            _drawing = NewStroke();
            _drawn = new List<Vector2>();
        }
        _drawn.Add(Walk());
        if (_drawn.Count >= 2) _drawing.GetComponent<EdgeCollider2D>()!.SetPoints(_drawn);
        _loop.RunFrame(FrameTime);
    }

    private SceneObject Place(string name, Vector2 at)
    {
        var o = _world.CreateObject(name);
        o.LocalPosition = new Vector3(at, 0f);
        return o;
    }

    private SceneObject NewStroke()
    {
        var stroke = _world.CreateObject("Line(Clone)");
        stroke.Tag = "Line";
        stroke.AddComponent(new EdgeCollider2D { Points = Array.Empty<Vector2>(), Radius = 0.1f });
        _pen = new Vector2(Range(AreaHalfWidth), Range(AreaHalfHeight));
        _heading = Range(MathF.PI);
        return stroke;
    }

    /// <summary>The next point of a wandering pen that keeps more than 0.1 units between points and stays inside the drawing area.</summary>
    private Vector2 Walk()
    {
        _heading += Range(0.35f);
        var next = _pen + new Vector2(MathF.Cos(_heading), MathF.Sin(_heading)) * 0.12f;
        if (MathF.Abs(next.X) > AreaHalfWidth || MathF.Abs(next.Y) > AreaHalfHeight)
        {
            _heading += MathF.PI;
            next = _pen + new Vector2(MathF.Cos(_heading), MathF.Sin(_heading)) * 0.12f;
        }
        _pen = next;
        return next;
    }

    private float Range(float half) => (_random.NextSingle() * 2f - 1f) * half;

    /// <summary>Stands in for a trace point or fail zone: looks at what touches it, as they do.</summary>
    private sealed class TouchCounter : Component
    {
        public int Touches;

        protected override void OnOverlap2D(Collider2D other)
        {
            if (other.Object.Tag == "Line") Touches++;
        }
    }
}
