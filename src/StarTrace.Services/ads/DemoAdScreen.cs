using StarTrace.Runtime;
using StarTrace.Runtime.Input;
using StarTrace.Runtime.Ui;

namespace StarTrace.Services.Ads;

/// <summary>
/// What the demo network puts over the game, in design pixels: the banner strip at the bottom-right corner and
/// the full-screen advert with its close control. It takes the pointer on what it shows; while a full-screen
/// advert is up it covers the world, whose clock then stands still. The window draws it from this state.
/// </summary>
public sealed class DemoAdScreen : IScreenOverlay
{
    /// <summary>The close control's name, for scripted clicks.</summary>
    public const string CloseControl = "AdClose";
    public const string BannerControl = "AdBanner";

    public static readonly RectF BannerRect = new(DesignScreen.Width - 320, DesignScreen.Height - 50, 320, 50);
    public static readonly RectF CloseRect = new(DesignScreen.Width - 24 - 88, 24, 88, 88);

    private readonly DemoAdNetwork _network;
    private readonly List<DemoBanner> _banners = new();
    private int _cards;
    private bool _closePressed;
    private bool _bannerPressed;

    internal DemoAdScreen(DemoAdNetwork network) => _network = network;

    /// <summary>A card's text (its title, the marking) in the interface language.</summary>
    public string Text(string key) => Runtime.Texts.Strings.For(_network.World).Get(key);

    /// <summary>The full-screen advert on show, if any.</summary>
    public DemoFullScreenAd? FullScreen { get; private set; }

    /// <summary>Real seconds the full-screen advert has been up.</summary>
    public float Elapsed { get; private set; }

    public bool CloseShown => FullScreen != null && Elapsed >= FullScreen.CloseDelay;

    /// <summary>How far the rewarded advert's bar has filled, 0 to 1; 0 for other adverts.</summary>
    public float Progress => FullScreen is DemoRewarded ? Math.Min(1f, Elapsed / DemoRewarded.WatchSeconds) : 0f;

    /// <summary>The banner to draw: shown by the game and loaded, and not under a full-screen advert.</summary>
    public DemoBanner? Banner
    {
        get
        {
            if (FullScreen != null) return null;
            for (int i = _banners.Count - 1; i >= 0; i--)
                if (_banners[i].OnScreen) return _banners[i];
            return null;
        }
    }

    public bool CoversWorld => FullScreen != null;

    internal DemoBanner Add(DemoBanner banner)
    {
        _banners.Add(banner);
        return banner;
    }

    internal DemoAdCard NextCard() => DemoAdCard.All[_cards++ % DemoAdCard.All.Length];

    internal void Open(DemoFullScreenAd ad)
    {
        FullScreen = ad;
        Elapsed = 0f;
        _closePressed = false;
        _network.World.MarkChanged();
    }

    public bool Update(float realSeconds, InputState input)
    {
        if (FullScreen != null) return UpdateFullScreen(FullScreen, realSeconds, input);

        var p = input.PointerPosition;
        var banner = Banner;
        if (input.GetPointerDown(0) && banner != null && BannerRect.Contains(p)) _bannerPressed = true;
        if (!_bannerPressed) return false;
        if (input.GetPointerUp(0))
        {
            _bannerPressed = false;
            if (banner != null && BannerRect.Contains(p)) banner.Tap();
        }
        return true;
    }

    private bool UpdateFullScreen(DemoFullScreenAd ad, float realSeconds, InputState input)
    {
        bool closeWasShown = CloseShown;
        Elapsed += realSeconds;
        ad.Shown(Elapsed);
        // The bar moves every frame; an interstitial changes only when its close control appears.
        if (ad is DemoRewarded || CloseShown != closeWasShown) _network.World.MarkChanged();

        var p = input.PointerPosition;
        if (input.GetPointerDown(0)) _closePressed = closeWasShown && CloseRect.Contains(p);
        if (input.GetPointerUp(0))
        {
            if (_closePressed && CloseRect.Contains(p)) Close(ad);
            _closePressed = false;
        }
        return true;
    }

    private void Close(DemoFullScreenAd ad)
    {
        FullScreen = null;
        Elapsed = 0f;
        ad.Close();
        _network.World.MarkChanged();
    }

    public RectF? FindControl(string name) => name switch
    {
        CloseControl when CloseShown => CloseRect,
        BannerControl when Banner != null => BannerRect,
        _ => null,
    };
}
