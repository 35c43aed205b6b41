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

    [Fact]
    public async Task A_swapped_screen_is_trimmed_soon_and_again_once_settled_and_an_upload_near_then_adds_none()
    {
        var trim = new NativeHeapTrim();
        const double frame = 1.0 / 60;
        var at = new List<double>();
        trim.Swapped(1.0);
        // A picture uploaded just before the screen settles: its trim, a frame before the settled one, serves both.
        double upload = 1.0 + NativeHeapTrim.SettleSeconds - NativeHeapTrim.DelaySeconds - frame;
        for (double t = 1.0; t < 6; t += frame)
        {
            if (Math.Abs(t - upload) < frame / 2) trim.Freed(t);
            int before = trim.Trims;
            trim.Tick(t);
            if (trim.Trims == before) continue;
            at.Add(t);
            await trim.Running.WaitAsync(TimeSpan.FromSeconds(10));
        }
        Assert.Equal(2, at.Count);
        Assert.InRange(at[0], 1.0 + NativeHeapTrim.DelaySeconds, 1.0 + NativeHeapTrim.DelaySeconds + frame);
        Assert.InRange(at[1], 1.0 + NativeHeapTrim.SettleSeconds - 2 * frame, 1.0 + NativeHeapTrim.SettleSeconds);

        // A swap with nothing else: its settled trim comes on its own.
        trim.Swapped(10.0);
        for (double t = 10.0; t < 10.0 + NativeHeapTrim.SettleSeconds - frame; t += frame) trim.Tick(t);
        await trim.Running.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(3, trim.Trims);
        for (double t = 10.0 + NativeHeapTrim.SettleSeconds; t < 15; t += frame) trim.Tick(t);
        Assert.Equal(4, trim.Trims);
    }
}
