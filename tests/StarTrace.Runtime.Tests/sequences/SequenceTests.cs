/*
 * Checks the life of sequences, iterators that a component starts and the world steps once each
 * Wait is over. Most tests run Counting, which notes the frame number at every step, and compare
 * the number of notes with the number of frames the host ran. StartSequence runs the first step at
 * once, so n frames of NextFrame waits give n + 1 notes.
 */
using StarTrace.Runtime.Sequences;

using StarTrace.Runtime.Tests.Core;

namespace StarTrace.Runtime.Tests.Sequences;

public sealed class SequenceTests
{
    /// <summary>Counts its steps: one at once, then one after each wait.</summary>
    private static IEnumerator<Wait> Counting(List<long> steps, World world, Wait wait)
    {
        while (true)
        {
            steps.Add(world.Time.FrameCount);
            yield return wait;
        }
    }

    /// <summary>
    /// Each name is matched by a case in the switch of the test below. A name without a case would
    /// end nothing, and the IsRunning check would fail.
    /// </summary>
    public static TheoryData<string> Endings => new() { "deactivate object", "deactivate parent", "destroy object", "destroy component", "destroy parent" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_sequence_stops_with_its_object_and_does_not_come_back(string ending)
    {
        var (world, host, _) = Make.World();
        using var _w = world;
        var parent = world.CreateObject("Parent");
        var obj = world.CreateObject("Obj", parent);
        var owner = obj.AddComponent<Probe>();
        var steps = new List<long>();
        var seq = owner.StartSequence(Counting(steps, world, Wait.NextFrame));
        host.Frames(2);
        Assert.Equal(3, steps.Count);

        switch (ending)
        {
            case "deactivate object": obj.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy object": world.Destroy(obj); break;
            case "destroy component": world.Destroy(owner); break;
            case "destroy parent": world.Destroy(parent); break;
        }
        // Checked before another frame runs: the sequence has to stop within the call that ended
        // its object, for destruction as well as deactivation.
        Assert.False(seq.IsRunning);
        host.Frames(2);
        // Switching the objects back on must not revive the sequence. After a destroy there is
        // nothing to switch on, so those cases skip this.
        if (ending.StartsWith("deactivate")) { obj.SetActive(true); parent.SetActive(true); }
        host.Frames(2);
        Assert.Equal(3, steps.Count);
        // A stopped sequence must also leave the world's list, or stopped ones would pile up
        // there.
        Assert.Equal(0, world.Sequences.Count);
    }

    [Fact]
    public void A_sequence_on_an_inactive_object_does_not_start_and_says_so()
    {
        var (world, _, log) = Make.World();
        using var _w = world;
        var obj = world.CreateObject("Hidden");
        var owner = obj.AddComponent<Probe>();
        obj.SetActive(false);
        var steps = new List<long>();
        var seq = owner.StartSequence(Counting(steps, world, Wait.NextFrame));
        Assert.False(seq.IsRunning);
        // Not even the immediate first step may run, so the check for an active owner comes before
        // the iterator is touched.
        Assert.Empty(steps);
        Assert.Contains(log.ErrorLines(), l => l.Contains("Probe") && l.Contains("'Hidden'"));
    }

    [Fact]
    public void Seconds_waits_count_scaled_time_and_freeze_at_time_scale_zero()
    {
        var (world, host, _) = Make.World(frameTime: 0.1f);
        using var _w = world;
        var owner = world.CreateObject("S").AddComponent<Probe>();
        var seconds = new List<long>();
        var frames = new List<long>();
        var ends = new List<long>();
        owner.StartSequence(Counting(seconds, world, Wait.Seconds(0.5f)));
        owner.StartSequence(Counting(frames, world, Wait.NextFrame));
        owner.StartSequence(Counting(ends, world, Wait.EndOfFrame));

        world.Time.TimeScale = 0f;
        host.Frames(20);
        Assert.Single(seconds);
        // One step at the start plus one for each of the 20 frames. NextFrame and EndOfFrame waits
        // go on at time scale zero, while the seconds wait stays at its first step.
        Assert.Equal(21, frames.Count);
        Assert.Equal(21, ends.Count);

        // At half speed a half-second wait takes ten frames of 0.1 s.
        world.Time.TimeScale = 0.5f;
        host.Frames(10);
        // Each frame now adds 0.1 × 0.5 = 0.05 s, so 0.5 s is reached after ten frames. With the
        // 20 frozen frames before them, the second step falls on frame 30.
        Assert.Equal(new long[] { 0, 30 }, seconds);
    }

    [Fact]
    public void A_failing_step_ends_only_its_own_sequence_and_is_logged_with_its_owner()
    {
        var (world, host, log) = Make.World();
        using var _w = world;
        var owner = world.CreateObject("Runner").AddComponent<Probe>();
        var steps = new List<long>();
        owner.StartSequence(Failing(world));
        owner.StartSequence(Counting(steps, world, Wait.NextFrame));
        host.Frames(3);
        // One step at the start and one in each of three frames: the neighbour lost no step when
        // the other sequence threw.
        Assert.Equal(4, steps.Count);
        // A single line over three frames also shows that the failed sequence is not stepped
        // again.
        var line = Assert.Single(log.ErrorLines());
        Assert.Contains("Probe", line);
        Assert.Contains("'Runner'", line);
        Assert.Contains("step two failed", line);

        static IEnumerator<Wait> Failing(World world)
        {
            // Waiting first moves the throw into a frame's stepping, instead of into the
            // StartSequence call that runs the first step.
            yield return Wait.NextFrame;
            throw new InvalidOperationException("step two failed");
        }
    }
}
