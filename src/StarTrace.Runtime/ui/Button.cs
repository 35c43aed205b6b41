namespace StarTrace.Runtime.Ui;

/// <summary>A control clicked by pressing and releasing the pointer over its rectangle while it is interactable.</summary>
public sealed class Button : Component
{
    private bool _interactable = true;

    public Button() => Click.Owner = this;

    public ClickEvent Click { get; } = new();

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; MarkChanged(); }
    }

    /// <summary>True while the pointer is held down on it (drawn pressed).</summary>
    public bool IsPressed { get; internal set; }
}
