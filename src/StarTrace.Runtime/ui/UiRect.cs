using System.Numerics;

namespace StarTrace.Runtime.Ui;

/// <summary>A rectangle in design pixels (y down). Its object's local position is the offset of the pivot from the anchor point in the parent's rectangle.</summary>
public sealed class UiRect : Component
{
    public Vector2 Size = new(100, 40);

    /// <summary>Where in the parent rectangle the object hangs: (0,0) top left, (0.5,0.5) centre, (1,1) bottom right.</summary>
    public Vector2 Anchor = new(0.5f, 0.5f);

    /// <summary>Which point of this rectangle sits at the anchor plus offset.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>The rectangle on the design screen: x, y of the top left corner, then width and height.</summary>
    public RectF ScreenRect => UiLayout.RectOf(Object);
}

public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
}

public static class UiLayout
{
    /// <summary>Lays an object out against its parents; objects without a <see cref="UiRect"/> take their parent's rectangle moved by their offset.</summary>
    public static RectF RectOf(SceneObject obj)
    {
        var parentRect = obj.Parent == null || obj.GetComponent<Canvas>() != null ? DesignScreen.Rect : RectOf(obj.Parent);
        if (obj.GetComponent<Canvas>() != null) return DesignScreen.Rect;
        var rect = obj.GetComponent<UiRect>();
        var offset = obj.LocalPosition;
        var scale = obj.LocalScale;
        if (rect == null) return parentRect with { X = parentRect.X + offset.X, Y = parentRect.Y + offset.Y };
        var size = new Vector2(rect.Size.X * scale.X, rect.Size.Y * scale.Y);
        float ax = parentRect.X + parentRect.Width * rect.Anchor.X + offset.X;
        float ay = parentRect.Y + parentRect.Height * rect.Anchor.Y + offset.Y;
        return new RectF(ax - size.X * rect.Pivot.X, ay - size.Y * rect.Pivot.Y, size.X, size.Y);
    }

    /// <summary>The canvas an interface object hangs under, or null for world objects.</summary>
    public static Canvas? CanvasOf(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var c = o.GetComponent<Canvas>();
            if (c != null) return c;
        }
        return null;
    }
}
