using Raylib_cs;
using StarTrace.Runtime;
using StarTrace.Runtime.Ui;

namespace StarTrace.Desktop.Drawing;

/// <summary>Sliders (the level's progress bar): a rounded track and its fill up to the slider's fraction, from the right for a right-to-left reader.</summary>
internal sealed class SliderDrawer : UiDrawer<Slider>
{
    protected override int Hash(Slider slider) => HashCode.Combine(slider.Fraction, slider.TrackColor, slider.FillColor, slider.FromRight);

    protected override void Draw(Slider slider, RectF rect, in DrawContext context)
    {
        var shapes = context.Tools.Shapes;
        var track = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        shapes.Panel(track, 1f, slider.TrackColor.ToRaylib());
        float f = Math.Clamp(slider.Fraction, 0f, 1f);
        if (f <= 0f) return;
        float width = rect.Width * f;
        shapes.Panel(track with { X = slider.FromRight ? rect.X + rect.Width - width : rect.X, Width = width }, 1f, slider.FillColor.ToRaylib());
    }
}
