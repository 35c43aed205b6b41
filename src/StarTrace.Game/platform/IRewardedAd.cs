namespace StarTrace.Game.Platform;

/// <summary>A full-screen advert that grants a reward when watched to its end; one handle serves one advert.</summary>
public interface IRewardedAd
{
    event Action Loaded;
    event Action<AdError?> FailedToLoad;
    event Action Opening;
    event Action<AdReward> UserEarnedReward;
    event Action Closed;

    void Load(AdRequest request);
    bool IsLoaded();
    bool CanShowAd();

    /// <summary>Shows the advert; <paramref name="onReward"/> is the SDK's own callback, the earned-reward notification comes as well.</summary>
    void Show(Action<AdReward> onReward);
}
