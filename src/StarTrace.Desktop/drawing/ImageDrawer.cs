using System.Numerics;
using Raylib_cs;
using StarTrace.Runtime;
using StarTrace.Runtime.Ui;
using UiImage = StarTrace.Runtime.Ui.Image;

namespace StarTrace.Desktop.Drawing;

/// <summary>
/// Interface images and panels: a picture stretched over the control, or a plain panel with round corners. The
/// image of a button is drawn darker and sunk a little while held, and faded while the button cannot be used.
/// </summary>
internal sealed class ImageDrawer : UiDrawer<UiImage>
{
    protected override int Hash(UiImage img)
    {
        var button = img.Object.GetComponent<Button>();
        bool pressed = button is { Enabled: true, IsPressed: true }, usable = button is not { Enabled: true, Interactable: false };
        return HashCode.Combine(img.Picture, img.Color, img.Roundness, img.FlipX, pressed, usable);
    }

    protected override void Draw(UiImage img, RectF rect, in DrawContext context)
    {
        var button = img.Object.GetComponent<Button>();
        Color color = img.Color.ToRaylib();
        if (button is { Enabled: true })
        {
            if (!button.Interactable) color = img.Color.Faded(0.5f);
            else if (button.IsPressed) color = img.Color.Darker(0.78f);
        }
        var r = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        if (button is { IsPressed: true, Interactable: true })
        {
            // Pressed controls sink a little.
            r.X += rect.Width * 0.02f;
            r.Y += rect.Height * 0.04f;
            r.Width *= 0.96f;
            r.Height *= 0.92f;
        }
        if (img.Picture.Length > 0 && context.Tools.Textures.Get(img.Picture, img.Object) is { } tex)
        {
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, img.FlipX ? -tex.Width : tex.Width, tex.Height), r, Vector2.Zero, 0f, color);
            return;
        }
        context.Tools.Shapes.Panel(r, img.Roundness, color);
    }
}
