namespace StarTrace.Services.Ads;

/// <summary>The house-ad strip at the bottom-right corner. Shown or hidden at any time; drawn once it has loaded.</summary>
public sealed class DemoBanner : DemoAd
{
    internal DemoBanner(DemoAdNetwork network, string unitId) : base(network, unitId)
    {
    }

    /// <summary>What the game last asked for: show (true) or hide.</summary>
    public bool Wanted { get; private set; }

    public bool OnScreen => Wanted && IsLoaded;

    public void Show() => SetWanted(true);
    public void Hide() => SetWanted(false);

    private void SetWanted(bool wanted)
    {
        if (Wanted == wanted) return;
        Wanted = wanted;
        Network.World.MarkChanged();
    }

    private protected override void OnLoaded() => Network.World.MarkChanged();

    /// <summary>A tap opens the advert and closes it again at once: a demo advert leads nowhere outside the game.</summary>
    internal void Tap()
    {
        PostOpening();
        PostClosed();
    }
}
