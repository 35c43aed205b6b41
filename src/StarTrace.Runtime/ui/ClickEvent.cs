namespace StarTrace.Runtime.Ui;

/// <summary>A button's listeners. Invoking it runs them all, in order, whatever the button's interactable flag says.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> _listeners = new();

    internal Button? Owner;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e)
            {
                if (Owner != null) Owner.World.LogException(Owner, "a click handler", e);
                else throw;
            }
        }
    }
}
