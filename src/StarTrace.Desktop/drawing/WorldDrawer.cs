using StarTrace.Runtime;
using StarTrace.Runtime.Ui;

namespace StarTrace.Desktop.Drawing;

/// <summary>
/// Draws one kind of world component through the main camera. The renderer sorts everything drawn in the world by
/// <see cref="Layer"/>, then order, then depth (far first), then scene order, and reports it to the damage tracking
/// before drawing.
/// </summary>
internal interface IWorldDrawer
{
    /// <summary>The component kind drawn (its subclasses too).</summary>
    Type Kind { get; }

    /// <summary>Drawn after every lower layer whatever the orders: particle bursts are above all world things.</summary>
    int Layer { get; }

    int Order(Component component);

    /// <summary>Once a frame that is looked at, before the components are reported.</summary>
    void BeginFrame();

    /// <summary>Where the component draws in design pixels, and a hash of everything that shapes its pixels.</summary>
    (RectF Bounds, int Hash) Mark(Component component, in DrawContext context);

    /// <summary>
    /// Right after <see cref="Mark"/>: when the component changed since it was last reported but its pixels changed
    /// only inside this area (a stroke that grew at its end), the area; null when all of its old and new bounds may
    /// have changed.
    /// </summary>
    RectF? ChangedOnly(Component component);

    /// <summary>Once all is reported and before the frame is begun: a drawer may draw off screen (into a texture) here. True when it did.</summary>
    bool Prepare(Window.Letterbox letterbox, in DrawContext context);

    /// <summary>Draws the component; with a clip, only where it reaches it (inside a damaged rectangle).</summary>
    void Draw(Component component, RectF bounds, RectF? clip, in DrawContext context);
}

/// <summary>The typed form of <see cref="IWorldDrawer"/>: one subclass per drawn kind, registered in <see cref="DrawerTable"/>.</summary>
internal abstract class WorldDrawer<T> : IWorldDrawer where T : Component
{
    public Type Kind => typeof(T);

    public virtual int Layer => 0;

    public int Order(Component component) => Order((T)component);

    public virtual void BeginFrame() { }

    public (RectF Bounds, int Hash) Mark(Component component, in DrawContext context) => Mark((T)component, context);

    public virtual RectF? ChangedOnly(Component component) => null;

    public virtual bool Prepare(Window.Letterbox letterbox, in DrawContext context) => false;

    public virtual void Draw(Component component, RectF bounds, RectF? clip, in DrawContext context)
    {
        if (clip is { } r && !Damage.Touches(bounds, r)) return;
        Draw((T)component, context);
    }

    protected abstract int Order(T component);

    protected abstract (RectF Bounds, int Hash) Mark(T component, in DrawContext context);

    protected abstract void Draw(T component, in DrawContext context);
}
