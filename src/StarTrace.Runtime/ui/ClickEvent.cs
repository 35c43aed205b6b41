namespace StarTrace.Runtime.Ui;

/// <summary>
/// What a click runs: its listeners, in order, whatever the button's interactable flag says. A listener that throws
/// is logged against the component that owns the event and the rest still run.
/// </summary>
public sealed class ClickEvent(Component owner)
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { owner.World.LogException(owner, "a click handler", e); }
        }
    }
}
