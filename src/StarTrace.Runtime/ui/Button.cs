using StarTrace.Runtime.Scenes;

namespace StarTrace.Runtime.Ui;

/// <summary>A control clicked by pressing and releasing the pointer over its rectangle while it is interactable.</summary>
public sealed class Button : Component
{
    private bool _interactable = true;

    public Button() => Click = new ClickEvent(this);

    /// <summary>What a click runs; scene files give it as the click list "onClick".</summary>
    [SceneName("onClick")]
    public ClickEvent Click { get; init; }

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; MarkChanged(); }
    }

    /// <summary>True while the pointer is held down on it (drawn pressed).</summary>
    public bool IsPressed { get; internal set; }
}
