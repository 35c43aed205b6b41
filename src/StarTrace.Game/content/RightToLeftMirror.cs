using System.Numerics;
using StarTrace.Runtime;
using StarTrace.Runtime.Texts;
using StarTrace.Runtime.Ui;

namespace StarTrace.Game.Content;

/// <summary>
/// Turns a control round for a right-to-left reader when the interface language is one: its place moves to the
/// other side of the screen (or of its parent), an arrow picture points the other way, a bar fills from the
/// right, and a line of text set to one side is set to the other. Figures to trace carry none: they keep their shape in every language.
/// </summary>
public sealed class RightToLeftMirror : Component
{
    /// <summary>Also mirrors the picture (a back arrow); false for one that reads the same either way round.</summary>
    public bool FlipPicture = true;

    /// <summary>True once the control was turned round.</summary>
    public bool Mirrored { get; private set; }

    protected override void OnCreate()
    {
        if (!Strings.For(World).RightToLeft) return;
        Mirrored = true;
        if (Object.GetComponent<UiRect>() is { } rect)
        {
            rect.Anchor = rect.Anchor with { X = 1f - rect.Anchor.X };
            rect.Pivot = rect.Pivot with { X = 1f - rect.Pivot.X };
            var p = Object.LocalPosition;
            Object.LocalPosition = new Vector3(-p.X, p.Y, p.Z);
        }
        if (FlipPicture && Object.GetComponent<Image>() is { } image) image.FlipX = !image.FlipX;
        // A line set against one side of its place (a title beside the back button) keeps to the same neighbour.
        if (Object.GetComponent<TextLabel>() is { Align: not TextAlign.Center } label)
            label.Align = label.Align == TextAlign.Left ? TextAlign.Right : TextAlign.Left;
        if (Object.GetComponent<Slider>() is { } slider) slider.FromRight = !slider.FromRight;
    }
}
