/*
 * Replaces the advertising SDK with a recorder that does nothing by itself. The SDK object and its
 * adverts write into one shared list, so the order of calls across adverts can be compared as a
 * single sequence. A test reaches an advert through the SDK object, sets its readiness and raises
 * its notifications.
 */
using StarTrace.Game.Platform;

namespace StarTrace.Game.Tests.Support;

/// <summary>
/// An advertising SDK that answers at once and only when told: it writes every creation, subscription, load
/// and show into <see cref="Calls"/> in order, and the test raises each notification by hand.
/// </summary>
public sealed class FakeAdSdk : IAdvertisingSdk
{
    public List<string> Calls { get; } = new();
    public List<FakeAd> Ads { get; } = new();

    /// <summary>
    /// Gives the newest banner and throws if none was created. A test that needs an earlier advert
    /// after a new request must keep its own reference.
    /// </summary>
    public FakeAd Banner => Ads.Last(a => a.Kind == "banner");
    public FakeAd Rewarded => Ads.Last(a => a.Kind == "rewarded");
    public FakeAd Interstitial => Ads.Last(a => a.Kind == "interstitial");
    public int Count(string kind) => Ads.Count(a => a.Kind == kind);

    /// <summary>
    /// The completion callback is not run, so code that waited for it would never ask for an
    /// advert.
    /// </summary>
    public void Initialize(Action onComplete) => Calls.Add("initialize");

    public IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position) =>
        Create("banner", $"{unitId} {size.Width}x{size.Height} {position}");

    public IInterstitialAd CreateInterstitial(string unitId) => Create("interstitial", unitId);

    public IRewardedAd CreateRewardedAd(string unitId) => Create("rewarded", unitId);

    public AdRequest BuildRequest() => new();

    private FakeAd Create(string kind, string what)
    {
        Calls.Add($"create {kind} {what}");
        var ad = new FakeAd(kind, Calls);
        Ads.Add(ad);
        return ad;
    }
}

/// <summary>One advert of <see cref="FakeAdSdk"/>; serves as a banner, an interstitial or a rewarded advert.</summary>
public sealed class FakeAd(string kind, List<string> calls) : IBannerView, IInterstitialAd, IRewardedAd
{
    private Action? _loaded, _opening, _closed;
    private Action<AdError?>? _failed;
    private Action<AdReward>? _earned;

    public string Kind { get; } = kind;
    public bool IsReady;
    public int Shows;
    public bool ThrowOnBannerCalls;

    /// <summary>
    /// Subscribing is recorded, unsubscribing is not.
    /// </summary>
    public event Action Loaded { add { Note("loaded"); _loaded += value; } remove => _loaded -= value; }
    public event Action<AdError?> FailedToLoad { add { Note("failed"); _failed += value; } remove => _failed -= value; }
    public event Action Opening { add { Note("opening"); _opening += value; } remove => _opening -= value; }
    public event Action<AdReward> UserEarnedReward { add { Note("reward"); _earned += value; } remove => _earned -= value; }
    public event Action Closed { add { Note("closed"); _closed += value; } remove => _closed -= value; }

    public void Load(AdRequest request) => calls.Add($"load {Kind}");
    public bool IsLoaded() => IsReady;
    public bool CanShowAd() => IsReady;

    public void Show()
    {
        // Throws before counting or recording, so a failed show leaves no trace.
        if (ThrowOnBannerCalls) throw new InvalidOperationException("the banner is broken");
        Shows++;
        calls.Add($"show {Kind}");
    }

    public void Hide()
    {
        if (ThrowOnBannerCalls) throw new InvalidOperationException("the banner is broken");
        calls.Add($"hide {Kind}");
    }

    /// <summary>
    /// The callback is not called; a reward arrives only through RaiseReward and the event.
    /// </summary>
    public void Show(Action<AdReward> onReward)
    {
        Shows++;
        calls.Add($"show {Kind}");
    }

    public void RaiseLoaded()
    {
        // Set before the handlers run, so one that asks IsLoaded already gets true. Neither
        // showing nor a failure resets it.
        IsReady = true;
        _loaded?.Invoke();
    }

    public void RaiseFailed(AdError? error) => _failed?.Invoke(error);
    public void RaiseOpening() => _opening?.Invoke();
    /// <summary>
    /// The amount is fixed at 10, so a test that sees 200 points granted knows they did not come
    /// from here.
    /// </summary>
    public void RaiseReward() => _earned?.Invoke(new AdReward("coins", 10));
    public void RaiseClosed() => _closed?.Invoke();

    private void Note(string notification) => calls.Add($"subscribe {Kind} {notification}");
}
