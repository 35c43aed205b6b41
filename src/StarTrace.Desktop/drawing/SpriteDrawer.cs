/*
 * Turns a sprite component into pixels in two steps that share the same geometry. Mark runs while
 * the frame is being reported and returns the area the sprite may touch plus a hash of what shapes
 * its look, from which the renderer decides what to redraw. Draw then paints the shape in a matrix
 * moved and turned to the sprite's centre, and the label after that matrix is gone. A new property
 * that alters the pixels has to enter the hash in Mark, or a change to it can leave the old
 * picture on screen.
 */
using System.Numerics;
using Raylib_cs;
using StarTrace.Runtime;
using StarTrace.Runtime.Ui;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Desktop.Drawing;

/// <summary>Sprites: a picture from content/images or a simple shape, turned with their object, and an optional label on top.</summary>
internal sealed class SpriteDrawer : WorldDrawer<SpriteRenderer>
{
    /// <summary>
    /// Fan centre, then ten rim points and the first one again to close the outline; refilled for
    /// each star so that drawing allocates nothing.
    /// </summary>
    private readonly Vector2[] _star = new Vector2[12];

    protected override int Order(SpriteRenderer s) => s.Order;

    protected override (RectF Bounds, int Hash) Mark(SpriteRenderer s, in DrawContext context)
    {
        var view = context.View;
        var o = s.Object;
        var centre = view.ToDesign(o.Position);
        var scale = o.WorldScale;
        float w = s.Size.X * scale.X * view.PixelsPerUnit, h = s.Size.Y * scale.Y * view.PixelsPerUnit;
        float turn = o.WorldRotation * MathF.PI / 180f;
        float c = MathF.Abs(MathF.Cos(turn)), sn = MathF.Abs(MathF.Sin(turn));
        // Half extents of the upright box round the turned sprite: 100 by 40 turned 90 degrees
        // gives hw 20 and hh 50.
        float hw = (MathF.Abs(w) * c + MathF.Abs(h) * sn) / 2f, hh = (MathF.Abs(w) * sn + MathF.Abs(h) * c) / 2f;
        var bounds = new RectF(centre.X - hw, centre.Y - hh, 2f * hw, 2f * hh);
        int label = 0;
        if (s.Label.Length > 0)
        {
            float size = s.LabelSize * MathF.Abs(scale.Y) * view.PixelsPerUnit;
            // Width is estimated from the character count, not measured: 5 characters at size 20
            // give 5 * 20 * 0.7 + 20 = 90. The label is not turned, so neither is its box.
            float lw = s.Label.Length * size * 0.7f + size;
            bounds = Damage.Union(bounds, new RectF(centre.X - lw / 2f, centre.Y - size, lw, 2f * size));
            label = HashCode.Combine(s.Label, size, s.LabelColor);
        }
        var hash = new HashCode();
        hash.Add(centre);
        hash.Add(w);
        hash.Add(h);
        hash.Add(o.WorldRotation);
        hash.Add(s.Color);
        hash.Add(s.Shape);
        hash.Add(s.Image);
        hash.Add(label);
        // A new order changes what covers what even when the bounds stay the same.
        hash.Add(s.Order);
        return (bounds, hash.ToHashCode());
    }

    protected override void Draw(SpriteRenderer s, in DrawContext context)
    {
        var view = context.View;
        var tools = context.Tools;
        var o = s.Object;
        var centre = view.ToDesign(o.Position);
        var scale = o.WorldScale;
        float w = s.Size.X * scale.X * view.PixelsPerUnit;
        float h = s.Size.Y * scale.Y * view.PixelsPerUnit;
        var color = s.Color.ToRaylib();

        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0f);
        // World rotation turns anticlockwise with y up; on the y-down screen that is a clockwise turn backwards.
        Rlgl.Rotatef(-o.WorldRotation, 0f, 0f, 1f);
        float aw = MathF.Abs(w), ah = MathF.Abs(h);
        var box = new Rectangle(-aw / 2f, -ah / 2f, aw, ah);
        switch (s.Shape)
        {
            case SpriteShape.Image:
                if (s.Image.Length > 0 && tools.Textures.Get(s.Image, o) is { } tex)
                {
                    // A negative size mirrors the picture through the source rectangle, as the box
                    // has only positive sides. Zero counts as 1, since a sign of 0 would empty the
                    // source.
                    var src = new Rectangle(0, 0, tex.Width * MathF.Sign(w == 0 ? 1 : w), tex.Height * MathF.Sign(h == 0 ? 1 : h));
                    Raylib.DrawTexturePro(tex, src, box, Vector2.Zero, 0f, color);
                }
                break;
            case SpriteShape.Circle:
                tools.Shapes.Disc(Vector2.Zero, aw / 2f, ah / 2f, color);
                break;
            case SpriteShape.Box:
                Raylib.DrawRectangleRec(box, color);
                break;
            case SpriteShape.RoundedBox:
                tools.Shapes.RoundedRect(box, 0.35f, color);
                break;
            case SpriteShape.Ring:
                float r = MathF.Min(aw, ah) / 2f;
                tools.Shapes.Ring(Vector2.Zero, r * 0.72f, r, color);
                break;
            case SpriteShape.Star:
                DrawStar(MathF.Min(aw, ah) / 2f, color);
                break;
        }
        Rlgl.PopMatrix();

        if (s.Label.Length > 0)
            tools.Text.DrawCentred(s.Label, centre, s.LabelSize * MathF.Abs(scale.Y) * view.PixelsPerUnit, s.LabelColor.ToRaylib());
    }

    private void DrawStar(float outer, Color color)
    {
        float inner = outer * 0.45f;
        _star[0] = Vector2.Zero;
        // Points go anticlockwise on screen (angle falling in y-down coordinates), the winding raylib fills.
        for (int i = 0; i <= 10; i++)
        {
            // Starts at the top (-90 degrees) and steps by 36, outer and inner radius in turn; i =
            // 10 lands on the first tip again.
            float a = -MathF.PI / 2f - i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            _star[i + 1] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        Raylib.DrawTriangleFan(_star, _star.Length, color);
    }
}
