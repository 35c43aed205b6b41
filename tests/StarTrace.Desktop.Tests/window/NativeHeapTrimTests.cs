/*
 * Drives NativeHeapTrim with made-up times in seconds, so its delay is tested without waiting for
 * it; only the trim's own task is awaited for real.
 */
using StarTrace.Desktop.Window;

namespace StarTrace.Desktop.Tests.Window;

public sealed class NativeHeapTrimTests
{
    [Fact]
    public async Task A_burst_of_frees_makes_one_trim_after_the_last_of_them_and_a_still_screen_makes_none()
    {
        var trim = new NativeHeapTrim();
        const double frame = 1.0 / 60;
        for (int i = 0; i < 600; i++) trim.Tick(i * frame);
        Assert.Equal(0, trim.Trims);

        // Ink taken into the layer on ten frames in a row, then a still screen.
        double start = 10.0;
        for (int i = 0; i < 10; i++) trim.Freed(start + i * frame);
        double last = start + 9 * frame;
        // Stops a frame short of the delay counted from the last free, which shows that each new
        // free puts the trim off.
        for (double t = start; t < last + NativeHeapTrim.DelaySeconds - frame; t += frame) trim.Tick(t);
        Assert.Equal(0, trim.Trims);
        for (double t = last + NativeHeapTrim.DelaySeconds; t < last + 5; t += frame) trim.Tick(t);
        Assert.Equal(1, trim.Trims);
        // Lets the first trim finish before the next burst; a hang fails after 10 s.
        await trim.Running.WaitAsync(TimeSpan.FromSeconds(10));

        // A scene swapped later makes another.
        trim.Freed(20.0);
        for (double t = 20.0; t < 21; t += frame) trim.Tick(t);
        Assert.Equal(2, trim.Trims);
    }
}
