using StarTrace.Runtime;

namespace StarTrace.Desktop.Drawing;

/// <summary>One world thing to draw, with what sorts it: lower layer first, then lower order, then farther (greater depth), then scene order.</summary>
internal readonly struct DrawItem(int layer, int order, float depth, int index, IWorldDrawer drawer, Component component)
{
    public readonly int Layer = layer;
    public readonly int Order = order;
    public readonly float Depth = depth;
    public readonly int Index = index;
    public readonly IWorldDrawer Drawer = drawer;
    public readonly Component Component = component;

    /// <summary>The same thing with its sort keys read again.</summary>
    public DrawItem Rekeyed() => new(Layer, Drawer.Order(Component), Component.Object.Position.Z, Index, Drawer, Component);

    public sealed class Sorting : IComparer<DrawItem>
    {
        public static readonly Sorting Instance = new();

        public int Compare(DrawItem a, DrawItem b)
        {
            int c = a.Layer.CompareTo(b.Layer);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            if (c != 0) return c;
            c = b.Depth.CompareTo(a.Depth);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        }
    }
}
