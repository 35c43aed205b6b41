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
}
