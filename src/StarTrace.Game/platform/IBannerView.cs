namespace StarTrace.Game.Platform;

/// <summary>A banner advert in a fixed place on the screen.</summary>
public interface IBannerView
{
    event Action Loaded;
    event Action<AdError?> FailedToLoad;
    event Action Opening;
    event Action Closed;

    void Load(AdRequest request);

    /// <summary>Shows the banner, now or once it has loaded; may throw, which the caller swallows.</summary>
    void Show();

    void Hide();
}
