using StarTrace.Runtime;
using StarTrace.Runtime.Ui;

namespace StarTrace.Desktop.Drawing;

/// <summary>
/// A world drawer that takes things which stopped changing into one picture of its own (the ink layer) and draws that
/// picture in their place. The renderer leaves what it holds out of each frame's sorting, reporting and drawing, so
/// a frame costs what changes on it rather than all that was ever drawn; it tells the holder instead which held
/// things the world changed, and after each walk of the tree which ones are still there.
/// </summary>
internal interface IHoldingDrawer
{
    bool Holds(Component component);

    /// <summary>A walk of the whole tree starts; it reports each held thing it still meets through <see cref="StillThere"/>.</summary>
    void BeginWalk();

    /// <summary>A held thing the walk met, with its place in the drawing order now.</summary>
    void StillThere(in DrawItem item);

    /// <summary>The walk is over: held things it did not meet are let go, and the area each covered is added to <paramref name="gone"/>.</summary>
    void EndWalk(List<RectF> gone);

    /// <summary>Lets go of a held thing that changed, to be drawn on its own again; false when it was not held.</summary>
    bool Release(Component component, out DrawItem item);

    /// <summary>What was taken in during the last <see cref="IWorldDrawer.Prepare"/>: no longer drawn on its own from now on.</summary>
    IReadOnlyList<Component> Taken { get; }

    /// <summary>The renderer's item for a thing just taken in, which says where it stood in the drawing order.</summary>
    void Keep(in DrawItem item);

    /// <summary>Where in the drawing order the picture goes (the place of the first thing it holds); null when it holds nothing.</summary>
    DrawItem? Slot { get; }

    /// <summary>Draws the picture in its place; inside the design-pixel camera, within the pass's clip.</summary>
    void DrawHeld(in DrawContext context);
}
