using System.Numerics;
using StarTrace.Runtime;

namespace StarTrace.Game.Activities;

/// <summary>
/// Moves its object along a fixed path of waypoints at a steady speed from the start of the level:
/// walking in a straight line (always at depth 0) or, where a record says so, jumping there at once.
/// At most one waypoint is passed per frame; the path ends when the last record is passed.
/// </summary>
public sealed class FollowThePath : Component
{
    /// <summary>Closer than this (squared, in all three coordinates) the follower has arrived.</summary>
    public const float ArrivalSquared = 9.9999994e-11f;

    public SceneObject?[] waypoints = Array.Empty<SceneObject?>();
    public WaypointsMaster?[] waypointsMaster = Array.Empty<WaypointsMaster?>();
    public float moveSpeed = 2f;

    /// <summary>The record being approached; not set from the scene.</summary>
    public int waypointIndex { get; private set; }

    /// <summary>True once every record has been passed.</summary>
    public bool Finished => waypointIndex > waypointsMaster.Length - 1;

    protected override void OnStart()
    {
        if (waypointsMaster.Length < waypoints.Length)
            Log.Error($"FollowThePath on '{Object.Path}' has {waypoints.Length} waypoints but {waypointsMaster.Length} records; the waypoints without a record are never reached");
        int count = Math.Min(waypoints.Length, waypointsMaster.Length);
        for (int i = 0; i < count; i++)
            (waypointsMaster[i] ??= new WaypointsMaster()).transforms = waypoints[i];
        if (Target(waypointIndex) is { } first) Object.Position = first.Position;
    }

    protected override void OnFrame() => Move();

    /// <summary>Starts the walk again from record <paramref name="index"/>, standing on its waypoint at once.</summary>
    public void WalkFrom(int index)
    {
        waypointIndex = Math.Clamp(index, 0, waypointsMaster.Length);
        if (Target(waypointIndex) is { IsAlive: true } w)
        {
            Object.Position = w.Position;
            waypointIndex++;
        }
    }

    private void Move()
    {
        if (Finished) return;
        var record = waypointsMaster[waypointIndex];
        var w = record?.transforms;
        if (w is not { IsAlive: true }) return;
        var target = w.Position;
        if (record!.IsJumb)
        {
            Object.Position = target;
            waypointIndex++;
            return;
        }

        var c = Object.Position;
        float s = moveSpeed * World.Time.DeltaTime;
        float dx = target.X - c.X, dy = target.Y - c.Y;
        float d2 = dx * dx + dy * dy;
        Vector2 next;
        if (d2 == 0f || (s >= 0f && d2 <= s * s)) next = new Vector2(target.X, target.Y);
        else
        {
            float k = s / MathF.Sqrt(d2);
            next = new Vector2(c.X + dx * k, c.Y + dy * k);
        }
        var placed = new Vector3(next.X, next.Y, 0f);
        Object.Position = placed;
        if (Vector3.DistanceSquared(placed, target) < ArrivalSquared) waypointIndex++;
    }

    private SceneObject? Target(int index) =>
        index < waypointsMaster.Length ? waypointsMaster[index]?.transforms : null;
}
