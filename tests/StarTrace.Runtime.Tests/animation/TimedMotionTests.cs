/*
 * Checks that Advance returns the fraction of the motion's length that has passed, and that
 * reaching the end stops it.
 */
using StarTrace.Runtime.Animation;

namespace StarTrace.Runtime.Tests.Animation;

public sealed class TimedMotionTests
{
    [Fact]
    public void A_motion_runs_from_its_start_until_its_time_is_up_and_a_restart_begins_it_again()
    {
        var motion = new TimedMotion();
        Assert.False(motion.IsRunning);

        motion.Start(0.5f);
        Assert.True(motion.IsRunning);
        Assert.Equal(0.4f, motion.Advance(0.2f), 5);
        Assert.True(motion.IsRunning);
        motion.Start(0.5f);
        // 0.1 of 0.5 gives 0.2; without the reset the earlier 0.2 would count too and give 0.6.
        Assert.Equal(0.2f, motion.Advance(0.1f), 5);
        // 0.55 of 0.5 is held at exactly 1.
        Assert.Equal(1f, motion.Advance(0.45f));
        Assert.False(motion.IsRunning);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_motion_of_no_length_never_runs(float seconds)
    {
        var motion = new TimedMotion();
        motion.Start(seconds);
        Assert.False(motion.IsRunning);
        Assert.Equal(1f, motion.Advance(0.1f));
    }
}
