namespace StarTrace.Services.Ads;

public enum DemoAdState { New, Loading, Loaded, Failed, Showing, Done }

/// <summary>One advert of the demo network. Its notifications always arrive through the world's main loop.</summary>
public abstract class DemoAd
{
    private protected DemoAd(DemoAdNetwork network, string unitId)
    {
        Network = network;
        UnitId = unitId;
    }

    public DemoAdNetwork Network { get; }
    public string UnitId { get; }

    /// <summary>Changes on the main loop only, when the matching notification is delivered.</summary>
    public DemoAdState State { get; private set; }

    /// <summary>Which of the game's cards this advert shows.</summary>
    public DemoAdCard Card { get; internal set; } = DemoAdCard.All[0];

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;

    public bool IsLoaded => State == DemoAdState.Loaded;

    /// <summary>Asks for an advert; a handle that is loading, loaded or used ignores it.</summary>
    public void Load()
    {
        if (State is not (DemoAdState.New or DemoAdState.Failed)) return;
        State = DemoAdState.Loading;
        Network.StartLoad(this);
    }

    internal void FinishLoad(string? error)
    {
        if (State != DemoAdState.Loading) return;
        if (error == null)
        {
            State = DemoAdState.Loaded;
            Card = Network.Screen.NextCard();
            OnLoaded();
            Loaded?.Invoke();
        }
        else
        {
            State = DemoAdState.Failed;
            FailedToLoad?.Invoke(error);
        }
    }

    private protected virtual void OnLoaded() { }

    private protected void MarkShowing() => State = DemoAdState.Showing;

    internal void MarkDone() => State = DemoAdState.Done;

    private protected void PostOpening() => Network.Post(() => Opening?.Invoke());
    private protected void PostClosed() => Network.Post(() => Closed?.Invoke());
}
