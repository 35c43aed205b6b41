namespace StarTrace.Runtime.Ui;

/// <summary>Root of an interface tree laid out in design pixels (<see cref="DesignScreen"/>) over the world. Higher <see cref="Order"/> draws on top.</summary>
public sealed class Canvas : Component
{
    public int Order;

    /// <summary>
    /// While a modal canvas is shown no press reaches the world below it, and the buttons of lower canvases are
    /// reached only where it draws nothing.
    /// </summary>
    public bool Modal;
}
