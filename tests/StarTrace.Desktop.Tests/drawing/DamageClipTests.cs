using System.Numerics;
using StarTrace.Desktop.Drawing;
using StarTrace.Desktop.Window;
using StarTrace.Runtime.Ui;

namespace StarTrace.Desktop.Tests.Drawing;

/// <summary>
/// A damaged rectangle is drawn under a scissor of whole window pixels; the area cleared and drawn must be that
/// scissor exactly, or the pixels on its rim keep the last frame under translucent panels drawn again.
/// </summary>
public sealed class DamageClipTests
{
    [Theory]
    [InlineData(1280, 720, 100.3f, 40.6f, 55.2f, 20.1f)]
    [InlineData(1000, 700, 100.3f, 40.6f, 55.2f, 20.1f)]   // fractional scale and offset
    [InlineData(1000, 700, -10f, -10f, 40f, 40f)]          // past the design screen's corner
    [InlineData(1366, 768, 1200.5f, 690.25f, 200f, 100f)] // past the far corner
    public void The_clip_is_the_scissors_area_and_holds_the_damaged_rectangle(int w, int h, float x, float y, float rw, float rh)
    {
        var letterbox = Letterbox.For(w, h);
        var viewport = letterbox.Viewport;
        var rect = new RectF(x, y, rw, rh);

        var scissor = SceneRenderer.ScissorOf(rect, letterbox, viewport);
        var clip = SceneRenderer.DesignRectOf(scissor, letterbox);

        Assert.True(scissor.X >= viewport.X && scissor.Y >= viewport.Y, $"{scissor} starts outside {viewport}");
        Assert.True(scissor.X + scissor.Width <= viewport.X + viewport.Width && scissor.Y + scissor.Height <= viewport.Y + viewport.Height, $"{scissor} ends outside {viewport}");
        // The clip maps back onto the scissor's pixel edges.
        var topLeft = letterbox.ToWindow(new Vector2(clip.X, clip.Y));
        var bottomRight = letterbox.ToWindow(new Vector2(clip.X + clip.Width, clip.Y + clip.Height));
        float[] edges = [topLeft.X, topLeft.Y, bottomRight.X, bottomRight.Y];
        int[] pixels = [scissor.X, scissor.Y, scissor.X + scissor.Width, scissor.Y + scissor.Height];
        Assert.All(edges.Zip(pixels), e => Assert.Equal(e.Second, e.First, 0.01f));
        // And holds what was damaged, as far as the drawn area's whole pixels reach.
        var drawn = SceneRenderer.DesignRectOf(viewport, letterbox);
        float x0 = MathF.Max(drawn.X, rect.X), y0 = MathF.Max(drawn.Y, rect.Y);
        float x1 = MathF.Min(drawn.X + drawn.Width, rect.X + rect.Width), y1 = MathF.Min(drawn.Y + drawn.Height, rect.Y + rect.Height);
        Assert.True(clip.X <= x0 + 1e-3f && clip.Y <= y0 + 1e-3f && clip.X + clip.Width >= x1 - 1e-3f && clip.Y + clip.Height >= y1 - 1e-3f,
            $"the clip {clip} does not hold {rect}");
    }
}
