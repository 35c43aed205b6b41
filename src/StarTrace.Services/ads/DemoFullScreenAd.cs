namespace StarTrace.Services.Ads;

/// <summary>An advert that covers the whole screen until the player closes it.</summary>
public abstract class DemoFullScreenAd : DemoAd
{
    private protected DemoFullScreenAd(DemoAdNetwork network, string unitId) : base(network, unitId)
    {
    }

    /// <summary>Seconds after opening before the close control shows.</summary>
    public abstract float CloseDelay { get; }

    /// <summary>Puts a loaded advert on the screen; false (and nothing shown) otherwise, or while another one is up.</summary>
    public bool Show()
    {
        if (!IsLoaded || Network.Screen.FullScreen != null) return false;
        MarkShowing();
        Network.Screen.Open(this);
        PostOpening();
        return true;
    }

    /// <summary>Called by the screen after each frame the advert was up, with the seconds it has been shown.</summary>
    internal virtual void Shown(float seconds) { }

    internal void Close()
    {
        MarkDone();
        PostClosed();
    }
}
