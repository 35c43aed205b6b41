/*
 * Checks how Letterbox fits the 1280 x 720 design screen into a window of another size, and how
 * points map between the two. Everything is plain arithmetic on the value from Letterbox.For, so
 * no window is opened.
 */
using System.Numerics;
using StarTrace.Desktop.Window;

namespace StarTrace.Desktop.Tests.Window;

public sealed class LetterboxTests
{
    /// <summary>
    /// The smaller of the two ratios sets the scale. For 1000 x 700 they are 0.78125 and about
    /// 0.972, so the picture is 562.5 high and each bar takes (700 - 562.5) / 2 = 68.75.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(2560, 1440, 2f, 0f, 0f)]
    [InlineData(1000, 700, 0.78125f, 0f, 68.75f)]   // taller than 16:9: bars above and below
    [InlineData(1920, 720, 1f, 320f, 0f)]           // wider: bars left and right
    [InlineData(640, 720, 0.5f, 0f, 180f)]
    public void The_design_screen_fits_the_window_whole_and_centred(int w, int h, float scale, float ox, float oy)
    {
        var lb = Letterbox.For(w, h);
        Assert.Equal(scale, lb.Scale, 4);
        Assert.Equal(ox, lb.OffsetX, 3);
        Assert.Equal(oy, lb.OffsetY, 3);
        // The design corners land on the drawing area's corners, and back.
        var vp = lb.Viewport;
        Assert.Equal(new Vector2(vp.X, vp.Y), Round(lb.ToWindow(Vector2.Zero)));
        Assert.Equal(new Vector2(vp.X + vp.Width, vp.Y + vp.Height), Round(lb.ToWindow(new Vector2(1280, 720))));
        var p = new Vector2(913.5f, 77.25f);
        var back = lb.ToDesign(lb.ToWindow(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }

    [Fact]
    public void A_point_in_a_bar_maps_outside_the_design_screen()
    {
        // The picture starts at x = 320 with scale 1, so 100 maps to -220 and 1800 to 1480, both
        // off the design screen.
        var lb = Letterbox.For(1920, 720);
        Assert.True(lb.ToDesign(new Vector2(100, 360)).X < 0f);
        Assert.True(lb.ToDesign(new Vector2(1800, 360)).X > 1280f);
    }

    [Fact]
    public void A_minimised_window_of_no_size_still_maps_without_dividing_by_zero()
    {
        var lb = Letterbox.For(0, 0);
        Assert.True(lb.Scale > 0f);
        // IsFinite refuses both infinity and NaN, the two results a float division by zero can
        // give.
        Assert.True(float.IsFinite(lb.ToDesign(new Vector2(0, 0)).X));
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}
