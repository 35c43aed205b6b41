using StarTrace.Desktop.Window;

namespace StarTrace.Desktop.Tests.Window;

public sealed class FrameBeatTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>Frames that each wake up a little late still end on the 1/60 s beat: the lateness does not add up.</summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.0003)]
    [InlineData(0.001)]
    [InlineData(0.015)]
    public void Wake_ups_late_by_less_than_a_frame_keep_the_beat(double late)
    {
        double deadline = 10.0;
        for (int i = 0; i < 600; i++) deadline = FramePacer.NextBeat(deadline, deadline + late);
        Assert.Equal(10.0 + 600 * Frame, deadline, 9);
    }

    /// <summary>A frame that starts more than a frame late gets a whole frame of its own; the frames after it are not squeezed to catch up.</summary>
    [Theory]
    [InlineData(0.02)]
    [InlineData(0.25)]
    [InlineData(3.0)]
    public void A_frame_late_by_more_than_a_frame_starts_the_beat_afresh(double late)
    {
        double start = 10.0 + late;
        double deadline = FramePacer.NextBeat(10.0, start);
        Assert.Equal(start + Frame, deadline, 9);
        Assert.Equal(start + 2 * Frame, FramePacer.NextBeat(deadline, deadline), 9);
    }
}
