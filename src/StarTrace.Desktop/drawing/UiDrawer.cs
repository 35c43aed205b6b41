using StarTrace.Runtime;
using StarTrace.Runtime.Ui;

namespace StarTrace.Desktop.Drawing;

/// <summary>
/// Draws one kind of interface component inside its control's rectangle (design pixels). A canvas's controls are
/// drawn in tree order, each control's components in their order.
/// </summary>
internal interface IUiDrawer
{
    /// <summary>The component kind drawn (its subclasses too).</summary>
    Type Kind { get; }

    /// <summary>Where the component draws, given its control's rectangle; text may reach beyond it.</summary>
    RectF Bounds(Component component, RectF rect);

    /// <summary>A hash of everything besides the rectangle that shapes the component's pixels.</summary>
    int Hash(Component component);

    void Draw(Component component, RectF rect, in DrawContext context);
}

/// <summary>The typed form of <see cref="IUiDrawer"/>: one subclass per drawn kind, registered in <see cref="DrawerTable"/>.</summary>
internal abstract class UiDrawer<T> : IUiDrawer where T : Component
{
    public Type Kind => typeof(T);

    public RectF Bounds(Component component, RectF rect) => Bounds((T)component, rect);

    public int Hash(Component component) => Hash((T)component);

    public void Draw(Component component, RectF rect, in DrawContext context) => Draw((T)component, rect, context);

    protected virtual RectF Bounds(T component, RectF rect) => rect;

    protected abstract int Hash(T component);

    protected abstract void Draw(T component, RectF rect, in DrawContext context);
}
