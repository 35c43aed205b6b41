namespace StarTrace.Runtime.Ui;

/// <summary>Root of an interface tree laid out in design pixels (<see cref="DesignScreen"/>) over the world. Higher <see cref="Order"/> draws on top.</summary>
public sealed class Canvas : Component
{
    public int Order;

    /// <summary>While a modal canvas is shown, a press that no button takes does not reach the world below it.</summary>
    public bool Modal;
}
