using StarTrace.Game.Platform;
using StarTrace.Runtime;

namespace StarTrace.Game.Services;

/// <summary>
/// The ad service the screens talk to. For now it only holds the handles they use; nothing registers it
/// yet, so every caller finds no ad service and skips its advert.
/// </summary>
public sealed class Admop : Component
{
    private static readonly RegisteredInstance<Admop> Registered = new();

    /// <summary>The registered ad service; none once its object has been destroyed.</summary>
    public static Admop? Instance => Registered.Current;

    /// <summary>Registers an ad service made in code; the first live one wins.</summary>
    internal static bool Register(Admop ads) => Registered.TryRegister(ads);

    /// <summary>The interstitial advert, once one has been asked for.</summary>
    public IInterstitialAd? interstitial;

    /// <summary>The rewarded advert, once one has been asked for.</summary>
    public IRewardedAd? rewardBasedVideo;

    /// <summary>How many times a banner was asked for.</summary>
    public int BannerRequests { get; private set; }

    public void ShowBanner()
    {
        Log.Info("Show");
        BannerRequests++;
    }

    public void HideBanner() => Log.Info("hide");
}
