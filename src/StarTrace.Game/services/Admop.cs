using StarTrace.Game.GrownUps;
using StarTrace.Game.Level;
using StarTrace.Game.Menu;
using StarTrace.Game.Platform;
using StarTrace.Game.Profile;
using StarTrace.Runtime;

namespace StarTrace.Game.Services;

/// <summary>
/// The game's one gateway to the advertising SDK. The first copy to start registers, survives every later
/// scene load and, at the end of its first frame, starts the SDK and asks for a banner, a rewarded advert and an
/// interstitial; a later copy stays inert. Rewards are granted here, by the reward identifier remembered when the
/// rewarded advert was asked for.
/// Every SDK notification reaches these handlers on the main loop. While the grown-ups have the adverts off, nothing
/// is asked of the SDK at all: no start, no advert requested, so none can show; turned on during the run, the SDK
/// starts then.
/// </summary>
public sealed class Admop : Component
{
    /// <summary>Counted screen starts after which a loaded interstitial is shown.</summary>
    public const int StartsBeforeInterstitial = 5;

    /// <summary>Points a watched "Reward200Coin" advert grants.</summary>
    public const int RewardPoints = 200;

    /// <summary>Seconds on the clock after a watched "Reward15Sec" advert.</summary>
    public const float RewardSeconds = 15f;

    /// <summary>The registered service of <paramref name="world"/>; the game never forgets it (none only once its object is destroyed).</summary>
    public static Admop? Instance(World world) => world.Registered.Current<Admop>();

    private IBannerView? bannerView;

    public IRewardedAd? rewardBasedVideo;

    public IInterstitialAd? interstitial;

    /// <summary>True until the first copy of <paramref name="world"/>'s run has done its set-up.</summary>
    public static bool FirstTime(World world) => world.Registered.IsFirstTime<Admop>();

    // Unit ids: the scene may set its own; the defaults are the demo network's. Only bannerID, initializeID and
    // rewardBasedVideoAdID are passed to the SDK, on every platform.
    public string appID = "demo-app";
    public string initializeID = "demo-interstitial";
    public string bannerID = "demo-banner";
    public string rewardBasedVideoAdID = "demo-rewarded";
    public string appIDiOS = "demo-app";
    public string initializeIDiOS = "demo-interstitial";
    public string bannerIDiOS = "demo-banner";
    public string rewardBasedVideoAdIDiOS = "demo-rewarded";

    /// <summary>Whether the banner's last load answer was a success; showing and hiding do not look at it.</summary>
    public bool IsbannerViewLoaded;

    /// <summary>The reward identifier of the last <see cref="ShowRewardedVido"/>; kept after a grant.</summary>
    public string RewardedAdStr = "";

    private IAdvertisingSdk? Sdk => World.Services.Get<IAdvertisingSdk>();

    // The adverts were asked for (the grown-ups' choice had them on); the SDK is started once a run.
    private bool _advertsOn;

    // Whether the rewarded advert on show has granted its reward yet; one closed without it gave nothing.
    private bool _rewardGranted;
    private bool _sdkStarted;

    protected override void OnStart()
    {
        if (FirstTime(World))
        {
            World.Registered.TryRegister(this);
            World.KeepAcrossLoads(Object);
            World.Registered.MarkFirstTimeDone<Admop>();
            // Starting the SDK and asking for the adverts waits until the first frame is on screen; nothing of
            // them can show before their loads answer anyway.
            World.RunAtEndOfFrame(FirstStart);
            return;
        }
        ShowBanner();
    }

    private void FirstStart()
    {
        // A copy destroyed meanwhile serves nobody; the grown-ups' choice is taken as it stands now, and one turned
        // on meanwhile has started the adverts already.
        if (!IsAlive) return;
        if (!_advertsOn)
        {
            if (GrownUpChoices.AdvertsOn(World)) StartAdverts();
            else Log.Info("Adverts are off: none is asked for");
        }
        ShowBanner();
    }

    private void StartAdverts()
    {
        var sdk = Sdk;
        if (sdk == null)
        {
            Log.Info("No advertising SDK: no adverts in this run");
            return;
        }
        _advertsOn = true;
        if (!_sdkStarted)
        {
            sdk.Initialize(() => { });
            _sdkStarted = true;
        }
        RequestBanner(sdk);
        RequestRewardBasedVideo();
        RequestInterstitial();
    }

    /// <summary>
    /// Follows the grown-ups' adverts choice made during the run: off hides the banner and lets go of every advert
    /// (one still loading is never shown), on asks for them as a first start does.
    /// </summary>
    internal void FollowAdvertsChoice()
    {
        if (Instance(World) != this) return;
        bool on = GrownUpChoices.AdvertsOn(World);
        if (on == _advertsOn) return;
        if (on)
        {
            StartAdverts();
            return;
        }
        HideBanner();
        _advertsOn = false;
        bannerView = null;
        rewardBasedVideo = null;
        interstitial = null;
        IsbannerViewLoaded = false;
        Log.Info("Adverts are off: none is asked for");
    }

    // ---- requests ------------------------------------------------------------------------

    private void RequestBanner(IAdvertisingSdk sdk)
    {
        bannerView = sdk.CreateBannerView(bannerID, AdSize.Banner, AdPosition.BottomRight);
        bannerView.Loaded += HandleOnbannerViewLoaded;
        bannerView.FailedToLoad += HandleOnbannerFailedToLoad;
        bannerView.Opening += HandleOnbannerOpened;
        bannerView.Closed += HandleOnbannerClosed;
        bannerView.Load(sdk.BuildRequest());
    }

    private void RequestRewardBasedVideo()
    {
        // A notification of an advert let go when the adverts went off asks for nothing new.
        if (!_advertsOn) return;
        Log.Info(" RequestRewardBasedVideo()");
        var sdk = Sdk;
        if (sdk == null) return;
        rewardBasedVideo = sdk.CreateRewardedAd(rewardBasedVideoAdID);
        rewardBasedVideo.Loaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.Opening += HandleRewardBasedVideoOpened;
        rewardBasedVideo.UserEarnedReward += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.Closed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.Load(sdk.BuildRequest());
    }

    private void RequestInterstitial()
    {
        if (!_advertsOn) return;
        Log.Info("RequestInterstitial()");
        var sdk = Sdk;
        if (sdk == null) return;
        interstitial = sdk.CreateInterstitial(initializeID);
        interstitial.Loaded += HandleOninterstitialLoaded;
        interstitial.FailedToLoad += HandleinterstitialAdFailedToLoad;
        interstitial.Opening += HandleinterstitialAdOpened;
        interstitial.Closed += HandleinterstitialAdClosed;
        interstitial.Load(sdk.BuildRequest());
    }

    // ---- banner notifications ----------------------------------------------------------------

    private void HandleOnbannerViewLoaded()
    {
        IsbannerViewLoaded = true;
        Log.Info("HandleOn banner ViewLoaded event received");
    }

    private void HandleOnbannerFailedToLoad(AdError? error)
    {
        IsbannerViewLoaded = false;
        Log.Info("HandleOn banner FailedToLoad" + error);
    }

    private void HandleOnbannerOpened() => Log.Info("HandleOn banner Opened event received");

    private void HandleOnbannerClosed() => Log.Info("HandleOn banner Closed");

    // ---- interstitial notifications ----------------------------------------------------------

    private void HandleOninterstitialLoaded() => Log.Info("HandleOn interstitial Loaded event received");

    private void HandleinterstitialAdFailedToLoad(AdError? error) => Log.Info("Handle interstitial AdFailedToLoad" + error);

    private void HandleinterstitialAdOpened() => Log.Info("Handle interstitial AdOpened event received");

    private void HandleinterstitialAdClosed()
    {
        Log.Info("HandleinterstitialAdClosed");
        RequestInterstitial();
    }

    // ---- rewarded notifications ---------------------------------------------------------------

    private void HandleRewardBasedVideoLoaded() => Log.Info("Handle RewardBasedVideo Loaded event received");

    private void HandleRewardBasedVideoFailedToLoad(AdError? error) => Log.Info("Handle RewardBasedVideo FailedToLoad" + error);

    private void HandleRewardBasedVideoOpened() => Log.Info("Handle RewardBasedVideo Opened event received");

    /// <summary>Grants what <see cref="RewardedAdStr"/> names; the amount and type the SDK reports are ignored.</summary>
    private void HandleRewardBasedVideoRewarded(AdReward reward)
    {
        if (RewardedAdStr == Constant.Reward200Coin)
        {
            GameInfo.Instance(World)?.AddPoint(RewardPoints);
            TrainSoundController.instance(World)?.ChangeTextPoint();
            Log.Info("Handleb RewardBasedVideo Rewarded");
        }
        else if (RewardedAdStr == Constant.Reward15Sec)
        {
            _rewardGranted = true;
            var level = GameController.Instance(World);
            if (level != null) level.Timer = RewardSeconds;
            World.FindComponent<LastPoint>()?.Continue();
        }
        RequestRewardBasedVideo();
    }

    private void HandleRewardBasedVideoClosed()
    {
        Log.Info(" HandleReward BasedVideoClosed ");
        if (RewardedAdStr == Constant.Reward15Sec && !_rewardGranted) World.FindComponent<LastPoint>()?.NoExtraTime();
        RequestRewardBasedVideo();
    }

    // ---- operations for the rest of the game ----------------------------------------------------

    /// <summary>Remembers the reward and shows the rewarded advert if it can be shown; the caller is not told.</summary>
    public void ShowRewardedVido(string RewardStr)
    {
        RewardedAdStr = RewardStr;
        _rewardGranted = false;
        if (rewardBasedVideo == null || !rewardBasedVideo.CanShowAd())
        {
            Log.Info("ShowRewardedVido = > false");
            // The time-up offer hid itself on Yes: with no advert to come, the level would stand still at 0.
            if (RewardStr == Constant.Reward15Sec) World.FindComponent<LastPoint>()?.NoExtraTime();
            return;
        }
        rewardBasedVideo.Show(_ => { });
        Log.Info("ShowRewardedVido = > true");
    }

    /// <summary>
    /// Shows the banner, loaded or not. A copy without a banner (a later copy, or a run without an SDK) only
    /// writes its line; a banner that fails is logged here and costs only the banner: the caller never sees it.
    /// </summary>
    public void ShowBanner()
    {
        // With the adverts off there is no banner to show, and none is said to be.
        if (!_advertsOn && !GrownUpChoices.AdvertsOn(World)) return;
        Log.Info("Show");
        if (bannerView == null) return;
        try
        {
            bannerView.Show();
        }
        catch (Exception e)
        {
            Log.Error($"The banner could not be shown: {e.Message}");
        }
    }

    /// <summary>Hides the banner; as <see cref="ShowBanner"/>, a failure is logged here and goes no further.</summary>
    public void HideBanner()
    {
        if (!_advertsOn && !GrownUpChoices.AdvertsOn(World)) return;
        Log.Info("hide");
        if (bannerView == null) return;
        try
        {
            bannerView.Hide();
        }
        catch (Exception e)
        {
            Log.Error($"The banner could not be hidden: {e.Message}");
        }
    }

    /// <summary>
    /// Counts one screen start for interstitial pacing: after more than <see cref="StartsBeforeInterstitial"/>
    /// a loaded interstitial is shown and the count starts again; one not loaded leaves the count growing.
    /// </summary>
    internal static void CountScreenStart(GameInfo profile)
    {
        profile.AdsCount++;
        var ad = Instance(profile.World)?.interstitial;
        if (profile.AdsCount <= StartsBeforeInterstitial || ad == null || !ad.IsLoaded()) return;
        ad.Show();
        profile.AdsCount = 0;
    }
}
