using StarTrace.Runtime;
using StarTrace.Runtime.Ui;

namespace StarTrace.Desktop.Drawing;

/// <summary>Interface text, placed in its control's rectangle by its alignment.</summary>
internal sealed class TextLabelDrawer : UiDrawer<TextLabel>
{
    protected override RectF Bounds(TextLabel label, RectF rect)
    {
        if (label.Text.Length == 0) return rect;
        // Text is centred on its rectangle and may be wider or taller than it.
        int lines = 1;
        foreach (char ch in label.Text) if (ch == '\n') lines++;
        float w = label.Text.Length * label.FontSize * 0.7f, h = label.FontSize * 1.3f * lines;
        var c = rect.Center;
        return Damage.Union(rect, new RectF(c.X - w / 2f, c.Y - h / 2f, w, h));
    }

    protected override int Hash(TextLabel label) => HashCode.Combine(label.Text, label.FontSize, label.Color, label.Align);

    protected override void Draw(TextLabel label, RectF rect, in DrawContext context) =>
        context.Tools.Text.DrawInRect(label.Text, rect, label.FontSize, label.Align, label.Color.ToRaylib());
}
