namespace StarTrace.Game.Platform;

/// <summary>A full-screen advert between screens; one handle serves one advert.</summary>
public interface IInterstitialAd
{
    event Action Loaded;
    event Action<AdError?> FailedToLoad;
    event Action Opening;
    event Action Closed;

    void Load(AdRequest request);
    bool IsLoaded();

    /// <summary>Shows the loaded advert full screen; closed follows when the player dismisses it.</summary>
    void Show();
}
