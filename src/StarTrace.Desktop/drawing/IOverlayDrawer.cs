using StarTrace.Runtime;
using StarTrace.Runtime.Ui;

namespace StarTrace.Desktop.Drawing;

/// <summary>
/// Draws something over the whole scene that is not a component of it, such as a screen overlay the platform puts
/// in front of the game. Overlays are drawn after the canvases, in the order they were registered.
/// </summary>
internal interface IOverlayDrawer
{
    /// <summary>Where the overlay draws this frame and a hash of what shapes it; null when it shows nothing.</summary>
    (RectF Bounds, int Hash)? Mark(World world);

    void Draw(World world, in DrawContext context);
}
