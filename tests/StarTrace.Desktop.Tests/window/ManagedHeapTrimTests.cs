using StarTrace.Desktop.Window;

namespace StarTrace.Desktop.Tests.Window;

public sealed class ManagedHeapTrimTests
{
    private static void AllocateGarbage(long bytes)
    {
        for (long done = 0; done < bytes; done += 1 << 20) GC.KeepAlive(new byte[1 << 20]);
    }

    [Fact]
    public void A_collection_waits_until_the_game_has_been_left_alone_after_a_burst_and_comes_once()
    {
        var trim = new ManagedHeapTrim();
        AllocateGarbage(ManagedHeapTrim.AllocatedBytes + (4 << 20));

        // A child drawing: input every frame, however much was allocated.
        const double frame = 1.0 / 60;
        for (double t = 0; t < 5; t += frame) trim.Tick(t, lastInput: t);
        Assert.Equal(0, trim.Trims);

        // Left alone: one collection once the quiet has lasted, and none on the frames after it.
        double lastInput = 5;
        for (double t = lastInput; t < lastInput + ManagedHeapTrim.IdleSeconds - frame; t += frame) trim.Tick(t, lastInput);
        Assert.Equal(0, trim.Trims);
        for (double t = lastInput + ManagedHeapTrim.IdleSeconds; t < lastInput + 4; t += frame) trim.Tick(t, lastInput);
        Assert.Equal(1, trim.Trims);
    }

    [Fact]
    public void The_first_screen_is_collected_once_it_has_settled_nobody_touches_it_and_the_screens_around_are_readied()
    {
        var trim = new ManagedHeapTrim();
        // What the test run allocated before must not count as a burst.
        trim.Collect();
        const double frame = 1.0 / 60;
        trim.FirstScreenShown(0);
        // Within the settling time, even left alone: nothing, however little was allocated.
        for (double t = 0; t < ManagedHeapTrim.SettleSeconds - frame; t += frame) trim.Tick(t, lastInput: double.NegativeInfinity);
        Assert.Equal(1, trim.Trims);

        // Settled, but a child is tapping, then workers still ready the next screens: it waits for both.
        double t2 = ManagedHeapTrim.SettleSeconds;
        for (; t2 < 4; t2 += frame) trim.Tick(t2, lastInput: t2);
        for (double end = t2 + 1; t2 < end; t2 += frame) trim.Tick(t2, lastInput: 0, readyingAhead: true);
        Assert.Equal(1, trim.Trims);

        // Then one collection, and none after it while little is allocated.
        for (double end = t2 + 3; t2 < end; t2 += frame) trim.Tick(t2, lastInput: 0);
        Assert.Equal(2, trim.Trims);
    }
}
