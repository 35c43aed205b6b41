using StarTrace.Runtime;

namespace StarTrace.Game.Activities;

/// <summary>One waypoint of a <see cref="FollowThePath"/> path and how the follower gets there.</summary>
public sealed class WaypointsMaster
{
    /// <summary>The waypoint; the follower fills it from its own list at start.</summary>
    public SceneObject? transforms;

    /// <summary>The follower reaches this waypoint by an instant jump instead of walking.</summary>
    public bool IsJumb;
}
