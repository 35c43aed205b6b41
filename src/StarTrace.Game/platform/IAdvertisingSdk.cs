namespace StarTrace.Game.Platform;

/// <summary>
/// The advertising SDK as the ad service uses it. Handles it creates raise their notifications on the game's
/// main loop (an SDK that works on threads of its own hands them over first); loads are asynchronous and
/// report only through those notifications.
/// </summary>
public interface IAdvertisingSdk
{
    /// <summary>Starts the SDK; requests may follow at once, before <paramref name="onComplete"/> runs.</summary>
    void Initialize(Action onComplete);

    IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string unitId);
    IRewardedAd CreateRewardedAd(string unitId);

    /// <summary>A request with no options.</summary>
    AdRequest BuildRequest();
}
