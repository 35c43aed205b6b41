/*
 * Checks three time-driven behaviours frame by frame: a walker that follows waypoints, arrows that
 * switch on in turn, and an effect that removes itself after its lifetime. xUnit creates the class
 * anew for each test case, so each has its own world and host. Several tests set the frame length
 * or the time scale before running frames, because the distance or delay covered per frame follows
 * from them.
 */
using System.Numerics;
using StarTrace.Game.Activities;
using StarTrace.Runtime;
using StarTrace.Runtime.Animation;
using StarTrace.Runtime.Hosting;

namespace StarTrace.Game.Tests.Activities;

public sealed class PathFollowerTests : IDisposable
{
    private readonly World _world = new();
    private readonly HeadlessHost _host;

    public PathFollowerTests() => _host = new HeadlessHost(_world);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The two arrays run in parallel: entry i of waypointsMaster says whether waypoint i is jumped
    /// to. The walker is only set up here; the first frame places it on waypoint 0.
    /// </summary>
    private FollowThePath Follower(float speed, params (float X, float Y, float Z, bool Jump)[] path)
    {
        var points = path.Select((p, i) =>
        {
            var w = _world.CreateObject($"W{i}");
            w.Position = new Vector3(p.X, p.Y, p.Z);
            return (SceneObject?)w;
        }).ToArray();
        return (FollowThePath)_world.CreateObject("Walker").AddComponent(new FollowThePath
        {
            moveSpeed = speed,
            waypoints = points,
            waypointsMaster = path.Select(p => (WaypointsMaster?)new WaypointsMaster { IsJumb = p.Jump }).ToArray(),
        });
    }

    [Fact]
    public void A_waypoint_within_one_step_is_reached_and_passed_in_that_frame()
    {
        var f = Follower(2f, (0, 0, 0, false), (1, 0, 0, false), (1, 5, 0, false));
        // A 0.5 s frame: the clock caps a real frame at 0.1 s, so the time scale makes up the rest.
        _host.FrameTime = FrameClock.MaxFrameTime;
        _world.Time.TimeScale = 0.5f / FrameClock.MaxFrameTime;
        _host.Frame();                                    // start places it on waypoint 0; the zero-length walk passes it
        Assert.Equal(1, f.waypointIndex);
        Assert.Equal(Vector3.Zero, f.Object.Position);

        // The step is 2 × 0.5 = 1, exactly the distance to (1, 0, 0), so the waypoint counts as
        // reached in this frame.
        _host.Frame();
        Assert.Equal(new Vector3(1, 0, 0), f.Object.Position);
        Assert.Equal(2, f.waypointIndex);
    }

    [Fact]
    public void A_jump_lands_at_its_depth_and_the_next_walk_returns_to_depth_0()
    {
        var f = Follower(1f, (0, 0, 0, false), (3, 2, -4, true), (3, 10, 0, false));
        // The first frame places the walker and passes waypoint 0; the second makes the jump and
        // takes over the depth of -4.
        _host.Frames(2);
        Assert.Equal(new Vector3(3, 2, -4), f.Object.Position);
        Assert.Equal(2, f.waypointIndex);

        _host.Frame();
        Assert.Equal(0f, f.Object.Position.Z);
        Assert.True(f.Object.Position.Y > 2f);
    }

    [Fact]
    public void A_walked_waypoint_off_depth_0_stops_the_walker_for_good()
    {
        var f = Follower(20f, (0, 0, 0, false), (1, 1, 2, false), (5, 5, 0, false));
        _host.Frames(30);
        // Walking stays at depth 0, so the walker halts at (1, 1, 0), still 2 away from the
        // waypoint in depth. The waypoint never counts as reached and the index stays 1.
        Assert.Equal(new Vector3(1, 1, 0), f.Object.Position);
        Assert.Equal(1, f.waypointIndex);
        Assert.False(f.Finished);
    }

    [Fact]
    public void Only_one_waypoint_is_passed_per_frame_and_the_walker_stays_at_the_end()
    {
        var f = Follower(1000f, (0, 0, 0, false), (1, 0, 0, true), (2, 0, 0, true), (3, 0, 0, false));
        _host.Frame();
        Assert.Equal(1, f.waypointIndex);
        _host.Frame();
        Assert.Equal(2, f.waypointIndex);
        // One frame makes the jump to (2, 0, 0) and one the walk to (3, 0, 0); the other three
        // show that nothing moves after the end.
        _host.Frames(5);
        Assert.True(f.Finished);
        Assert.Equal(new Vector3(3, 0, 0), f.Object.Position);
    }

    [Fact]
    public void Standing_time_moves_nothing()
    {
        var f = Follower(2f, (0, 0, 0, false), (4, 0, 0, false));
        _world.Time.TimeScale = 0f;
        _host.Frames(20);
        Assert.Equal(Vector3.Zero, f.Object.Position);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Arrows_switch_on_one_by_one_0_35_s_apart_from_the_end_of_the_first_frame(int count)
    {
        var arrows = Enumerable.Range(0, count).Select(i =>
            (AnimationController)_world.CreateObject($"Arrow {i}").AddComponent(new AnimationController { Enabled = false })).ToArray();
        _world.CreateObject("Arrows").AddComponent(new ArrowController { animators = arrows.Cast<AnimationController?>().ToArray() });
        _host.FrameTime = 0.05f;

        var on = new List<double>();
        _host.Frame();
        double start = _world.Time.Time;                   // the first frame ended here
        for (int frame = 0; frame < 40; frame++)
        {
            _host.Frame();
            // Records switch-on times in index order and stops at the first arrow still off. If
            // arrow 2 came on before arrow 1, the recorded count would fall behind the enabled
            // count and the next check would fail.
            for (int i = on.Count; i < count && arrows[i].Enabled; i++) on.Add(_world.Time.Time - start);
            Assert.Equal(on.Count, arrows.Count(a => a.Enabled));  // never out of order
        }

        Assert.Equal(count, on.Count);
        // With frames of 0.05 s the three arrows are due at 0.35, 0.70 and 1.05 s; the tolerance
        // is one frame plus a little for rounding.
        for (int i = 0; i < count; i++) Assert.Equal((i + 1) * ArrowController.Gap, on[i], 0.051);
        Assert.Equal(0, _world.Sequences.Count);
    }

    [Fact]
    public void An_effect_that_starts_inactive_counts_its_time_from_its_first_activation()
    {
        var effect = _world.CreateObject("Effect");
        _world.CreateObject("Spark", effect);
        effect.SetActive(false);
        effect.AddComponent<DestroyByTime>();
        _host.FrameTime = 0.05f;
        _host.RunFor(3f);
        Assert.True(effect.IsAlive);

        effect.SetActive(true);
        // Checking 0.1 s before and 0.1 s after the lifetime shows that the 3 s spent inactive
        // were not counted.
        _host.RunFor(DestroyByTime.Lifetime - 0.1f);
        Assert.True(effect.IsAlive);
        _host.RunFor(0.2f);
        Assert.False(effect.IsAlive);
    }
}
