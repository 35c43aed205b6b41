/*
 * Builds a small world for 2D physics tests and watches what it reports. The constructor wires
 * world, physics, log sink and headless host together; a test then places colliders through the
 * builder methods, advances frames through Host and queries Physics. Error lines from the world's
 * log gather in Errors, and a listener component notes overlap reports by frame. Disposing the
 * scene disposes the world.
 */
using System.Numerics;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Physics2D;

namespace StarTrace.Runtime.Tests.Physics2D;

/// <summary>A world with the engine-backed physics, run one fixed step per frame, and builders for collider objects.</summary>
public sealed class PhysicsScene : IDisposable, ILogSink
{
    public PhysicsScene()
    {
        World = new World();
        // Physics relies on this assignment when it waives the null check.
        World.Physics2D = new AetherPhysics2D(World);
        World.Log.AddSink(this);
        Host = new HeadlessHost(World, FrameLoop.FixedStep);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public IPhysics2D Physics => World.Physics2D!;
    public List<string> Errors { get; } = new();

    public void Write(LogLevel level, string line)
    {
        // Other levels are dropped, so an empty Errors means that no error was logged, not that
        // the log was silent.
        if (level == LogLevel.Error) Errors.Add(line);
    }

    public SceneObject Make(string name, Vector2 at, float depth = 0f, SceneObject? parent = null)
    {
        var o = World.CreateObject(name, parent);
        o.LocalPosition = new Vector3(at, depth);
        return o;
    }

    public SceneObject Circle(string name, Vector2 at, float radius, bool trigger = true, float depth = 0f)
    {
        var o = Make(name, at, depth);
        o.AddComponent(new CircleCollider2D { Radius = radius, IsTrigger = trigger });
        return o;
    }

    public SceneObject Box(string name, Vector2 at, Vector2 size, float rotation = 0f, bool trigger = true, float depth = 0f)
    {
        var o = Make(name, at, depth);
        o.LocalRotation = rotation;
        o.AddComponent(new BoxCollider2D { Size = size, IsTrigger = trigger });
        return o;
    }

    public SceneObject Polygon(string name, Vector2 at, Vector2[] outline, bool trigger = true)
    {
        var o = Make(name, at);
        o.AddComponent(new PolygonCollider2D { Points = outline, IsTrigger = trigger });
        return o;
    }

    public SceneObject Edge(string name, Vector2[] points, float radius = 0.05f, bool trigger = false, SceneObject? parent = null)
    {
        // The object sits at its parent's origin, so the points are given directly in the parent's
        // space, or in world space without a parent.
        var o = Make(name, Vector2.Zero, parent: parent);
        o.AddComponent(new EdgeCollider2D { Points = points, Radius = radius, IsTrigger = trigger });
        return o;
    }

    /// <summary>A ball of radius 0.5; <paramref name="settingsFirst"/> adds its body settings before its collider.</summary>
    public SceneObject Ball(Vector2 at, BodyKind kind, bool settingsFirst = true, float gravityScale = 1f)
    {
        var o = Make("Ball", at);
        var settings = new Body2D { Kind = kind, GravityScale = gravityScale };
        if (settingsFirst) o.AddComponent(settings);
        o.AddComponent(new CircleCollider2D { Radius = 0.5f });
        if (!settingsFirst) o.AddComponent(settings);
        return o;
    }

    public static OverlapLog Listen(SceneObject o) => o.AddComponent<OverlapLog>();

    public void Dispose() => World.Dispose();
}

/// <summary>Records every overlap report its object receives, with the frame it came in.</summary>
public sealed class OverlapLog : Component
{
    public readonly List<(long Frame, Collider2D Other)> Reports = new();
    public Action<OverlapLog, Collider2D>? OnReport;

    protected override void OnOverlap2D(Collider2D other)
    {
        // The report is stored before the callback runs, so a handler that reads the log already
        // finds the current one.
        Reports.Add((World.Time.FrameCount, other));
        OnReport?.Invoke(this, other);
    }

    /// <summary>
    /// One entry per report in order of arrival, so two reports in one frame give the same number
    /// twice.
    /// </summary>
    public long[] Frames => Reports.Select(r => r.Frame).ToArray();

    /// <summary>
    /// Strictly later frames count: with reports in frames 3, 5 and 5, CountAfter(3) gives 2.
    /// </summary>
    public int CountAfter(long frame) => Reports.Count(r => r.Frame > frame);
}
