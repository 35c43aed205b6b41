using System.Numerics;

namespace StarTrace.Runtime.Ui;

/// <summary>
/// The pieces panels made in code are put together from (level cells, star rows, attempt buttons, notices): each
/// makes one object under its parent with its rectangle and one look, so such a panel reads as its layout.
/// A rectangle hangs by <c>hang</c>: that point of it sits at the same point of its parent's rectangle, moved by
/// <c>at</c> (the centre when not given).
/// </summary>
public static class UiKit
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>An empty object with its rectangle.</summary>
    public static SceneObject Rect(World world, SceneObject parent, string name, Vector2 at, Vector2 size, Vector2? hang = null)
    {
        var o = world.CreateObject(name, parent);
        o.LocalPosition = new Vector3(at, 0f);
        o.AddComponent(new UiRect { Size = size, Anchor = hang ?? Centre, Pivot = hang ?? Centre });
        return o;
    }

    /// <summary>A filled panel with rounded corners (<paramref name="roundness"/> 0 square, 1 fully round ends).</summary>
    public static SceneObject Panel(World world, SceneObject parent, string name, Vector2 at, Vector2 size, Rgba color, float roundness, Vector2? hang = null)
    {
        var o = Rect(world, parent, name, at, size, hang);
        o.AddComponent(new Image { Color = color, Roundness = roundness });
        return o;
    }

    /// <summary>A picture of the content's images, stretched over its rectangle.</summary>
    public static SceneObject Picture(World world, SceneObject parent, string name, Vector2 at, Vector2 size, string picture)
    {
        var o = Rect(world, parent, name, at, size);
        o.AddComponent(new Image { Picture = picture });
        return o;
    }

    /// <summary>A line of text centred in its box.</summary>
    public static TextLabel Text(World world, SceneObject parent, string name, Vector2 at, Vector2 box, string text, float fontSize, Rgba color)
    {
        var label = Rect(world, parent, name, at, box).AddComponent<TextLabel>();
        label.FontSize = fontSize;
        label.Color = color;
        label.Text = text;
        return label;
    }

    /// <summary>Makes <paramref name="o"/> a button that calls <paramref name="onClick"/>.</summary>
    public static Button OnClick(SceneObject o, Action onClick)
    {
        var button = o.AddComponent<Button>();
        button.Click.AddListener(onClick);
        return button;
    }
}
