/*
 * Adapts the demo ad network to the interface the ad service uses. Each create method has the
 * network make a demo advert and wraps it in a private handle. The shared base handle relays the
 * notifications and loading, and the derived handles add showing and readiness. Notifications
 * without data pass straight through to the demo advert, while those that carry data go through a
 * relay that builds the platform's own value type.
 */
using StarTrace.Services.Ads;

namespace StarTrace.Game.Platform;

/// <summary>The advertising SDK over the desktop's demo ad network, whose notifications already come on the main loop.</summary>
public sealed class DemoAdvertisingSdk(DemoAdNetwork network) : IAdvertisingSdk
{
    public DemoAdNetwork Network { get; } = network;

    public void Initialize(Action onComplete) => Network.Initialize(onComplete);

    /// <summary>
    /// Sizes compare by value, so a new 320x50 passes, while the same size at Bottom throws before
    /// the network creates anything.
    /// </summary>
    public IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position)
    {
        // The demo strip has one size and one place; anything else would be drawn where nobody asked for it.
        if (size != AdSize.Banner || position != AdPosition.BottomRight)
            throw new NotSupportedException($"the demo ad network draws only a {AdSize.Banner.Width}x{AdSize.Banner.Height} banner at the bottom right");
        return new Banner(Network.CreateBanner(unitId));
    }

    public IInterstitialAd CreateInterstitial(string unitId) => new Interstitial(Network.CreateInterstitial(unitId));

    public IRewardedAd CreateRewardedAd(string unitId) => new Rewarded(Network.CreateRewarded(unitId));

    public AdRequest BuildRequest() => new();

    /// <summary>The four notifications every demo advert raises, in the platform's shapes.</summary>
    private abstract class Handle(DemoAd ad)
    {
        /// <summary>
        /// Maps a subscriber to the relay attached for it, because the demo advert can only detach
        /// the same delegate it was given.
        /// </summary>
        private readonly Dictionary<Action<AdError?>, Action<string>> _failed = new();

        public event Action Loaded { add => ad.Loaded += value; remove => ad.Loaded -= value; }
        public event Action Opening { add => ad.Opening += value; remove => ad.Opening -= value; }
        public event Action Closed { add => ad.Closed += value; remove => ad.Closed -= value; }

        public event Action<AdError?> FailedToLoad
        {
            add
            {
                Action<string> relay = text => value(new AdError(text));
                _failed[value] = relay;
                ad.FailedToLoad += relay;
            }
            remove
            {
                // A handler that was never added has no relay here, so removing it does nothing.
                if (_failed.Remove(value, out var relay)) ad.FailedToLoad -= relay;
            }
        }

        /// <summary>
        /// The request is dropped without loss, since AdRequest carries no options.
        /// </summary>
        public void Load(AdRequest request) => ad.Load();
    }

    private sealed class Banner(DemoBanner ad) : Handle(ad), IBannerView
    {
        public void Show() => ad.Show();
        public void Hide() => ad.Hide();
    }

    private sealed class Interstitial(DemoInterstitial ad) : Handle(ad), IInterstitialAd
    {
        public bool IsLoaded() => ad.IsLoaded;
        public void Show() => ad.Show();
    }

    private sealed class Rewarded(DemoRewarded ad) : Handle(ad), IRewardedAd
    {
        private readonly Dictionary<Action<AdReward>, Action<string, double>> _earned = new();

        public event Action<AdReward> UserEarnedReward
        {
            add
            {
                Action<string, double> relay = (type, amount) => value(new AdReward(type, amount));
                _earned[value] = relay;
                ad.UserEarnedReward += relay;
            }
            remove
            {
                if (_earned.Remove(value, out var relay)) ad.UserEarnedReward -= relay;
            }
        }

        public bool IsLoaded() => ad.IsLoaded;
        /// <summary>
        /// Stricter than IsLoaded: a loaded advert still cannot be shown while the network's screen
        /// has something full-screen.
        /// </summary>
        public bool CanShowAd() => ad.IsLoaded && ad.Network.Screen.FullScreen == null;

        public void Show(Action<AdReward> onReward)
        {
            if (ad.Show()) UserEarnedReward += onReward;
        }
    }
}
