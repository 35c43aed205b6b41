using System.Globalization;
using StarTrace.Game.Content;
using StarTrace.Game.Platform;
using StarTrace.Game.Profile;
using StarTrace.Game.Services;
using StarTrace.Runtime;
using StarTrace.Runtime.Audio;
using StarTrace.Runtime.Sequences;
using StarTrace.Runtime.Ui;
using StarTrace.Services.Application;

namespace StarTrace.Game.Menu;

/// <summary>
/// Runs the main menu: the balance, the prize badge and the voice switch filled from the profile shortly after
/// start, the menu sound every few seconds, the back key over the menu's panels, and the handlers of the
/// exit confirmation, the settings, the buy panel with its 20 prizes, the collect-more-points notice, the way
/// to the prize box and the maker's social pages.
/// </summary>
public sealed class TrainSoundController : Component
{
    /// <summary>How long after start the menu reads the profile: the profile loads its values at its own start.</summary>
    public const float RefreshDelay = 0.005f;

    /// <summary>Seconds between two plays of the menu sound.</summary>
    public const float MenuSoundSeconds = 4f;

    /// <summary>The panels the back key looks at, in order, before the exit confirmation.</summary>
    public const int BackKeyPanels = 5;

    /// <summary>Written when the back key goes down on the menu.</summary>
    public const string BackKeyLogLine = "KeyCode.Escape";

    /// <summary>The controller of <paramref name="world"/>'s open menu; none once the menu scene is gone.</summary>
    public static TrainSoundController? instance(World world) => world.Registered.Current<TrainSoundController>();

    /// <summary>The exit confirmation.</summary>
    public SceneObject? panelAreU;

    public SceneObject? panelSetting;

    public SceneObject? panelBuyPrize;

    /// <summary>Entry 0 is shown while sound is on, entry 1 while it is off.</summary>
    public SceneObject?[] voiceBtn = new SceneObject?[2];

    /// <summary>The balance, written as a plain number.</summary>
    public TextLabel? Point;

    /// <summary>The notice that the points do not reach the price.</summary>
    public SceneObject? PanelCollectMorePoint;

    /// <summary>The profile's voice switch as read at the first refresh.</summary>
    public int voice;

    /// <summary>Entry i sells prize i; each carries a button and, on itself or below, its price label.</summary>
    public SceneObject?[] BuyBtns = new SceneObject?[GameInfo.PrizeCount];

    /// <summary>The prize the next <see cref="BuyItembtn"/> buys.</summary>
    public int index;

    /// <summary>The profile's own prize flags, as taken when the buy panel was last opened.</summary>
    public bool[] prBool = [];

    public TextLabel? NotificationCountText;

    /// <summary>The prize badge, shown while prizes wait to be looked at in the prize box.</summary>
    public SceneObject? NotificationCountimg;

    /// <summary>Panels the back key closes, first open one first; the first <see cref="BackKeyPanels"/> count.</summary>
    public SceneObject?[] HidePanelWhenpreeBack = new SceneObject?[BackKeyPanels];

    protected override void OnStart()
    {
        // The menu works without its banner, and without an ad service at all; the service logs a banner that fails.
        Admop.Instance(World)?.ShowBanner();

        if (!World.Registered.TryRegister(this))
        {
            World.Destroy(this);
            return;
        }
        StartSequence(Example());
    }

    private IEnumerator<Wait> Example()
    {
        yield return Wait.Seconds(RefreshDelay);
        PrintNotification();
        voice = GameInfo.Instance(World)?.voice ?? 0;
        ChangeTextPoint();
        int shown = voice == 1 ? 0 : 1;
        SetVoiceButton(shown, true);
        SetVoiceButton(1 - shown, false);

        yield return Wait.Seconds(MenuSoundSeconds);
        var menuSound = GetComponent<SoundSource>();
        while (true)
        {
            menuSound?.Play();
            yield return Wait.Seconds(MenuSoundSeconds);
        }
    }

    private void SetVoiceButton(int entry, bool active)
    {
        if (entry < voiceBtn.Length) voiceBtn[entry]?.SetActive(active);
    }

    protected override void OnFrame()
    {
        if (!World.Input.BackPressed) return;
        Log.Info(BackKeyLogLine);
        for (int i = 0; i < BackKeyPanels && i < HidePanelWhenpreeBack.Length; i++)
        {
            var panel = HidePanelWhenpreeBack[i];
            if (panel is { IsAlive: true, ActiveInHierarchy: true })
            {
                panel.SetActive(false);
                return;
            }
        }
        panelAreU?.SetActive(!panelAreU.ActiveInHierarchy);
    }

    // ---- exit confirmation and settings -------------------------------------------------------

    public void Ok() => World.Services.Get<ApplicationHost>()?.Quit();

    public void Cansel() => panelAreU?.SetActive(false);

    public void btnSetting() => panelSetting?.SetActive(true);

    public void CanselSetting() => panelSetting?.SetActive(false);

    /// <summary>Stores the voice switch; the voice controls swap themselves in the scene.</summary>
    public void setVoice(int newVoice)
    {
        var profile = GameInfo.Instance(World);
        if (profile == null) return;
        profile.voice = newVoice;
        profile.saveVoicState();
    }

    // ---- buy panel ------------------------------------------------------------------------

    public void btnOpenBuyPanel()
    {
        Admop.Instance(World)?.HideBanner();
        panelBuyPrize?.SetActive(true);
        var profile = GameInfo.Instance(World);
        if (profile == null) return;
        prBool = profile.StoreObject;
        for (int i = 0; i < GameInfo.PrizeCount && i < prBool.Length; i++)
            if (prBool[i]) MarkSold(i);
    }

    public void btnCloseBuyPanel()
    {
        panelBuyPrize?.SetActive(false);
        Admop.Instance(World)?.ShowBanner();
    }

    public void ChangeIndex(int index) => this.index = index;

    /// <summary>
    /// Buys the prize that <see cref="ChangeIndex"/> chose for <paramref name="price"/> points. It does not look at
    /// the prize flag: an owned prize is kept from a second sale by its disabled button.
    /// </summary>
    public void BuyItembtn(int price)
    {
        var profile = GameInfo.Instance(World);
        if (profile == null) return;
        if ((uint)index >= (uint)GameInfo.PrizeCount)
        {
            // A button bound to a prize the shop does not sell would take the points and give nothing.
            Log.Error($"The shop has no prize number {index}; nothing is bought");
            return;
        }
        if (profile.GetPoint() < price)
        {
            PanelCollectMorePoint?.SetActive(true);
            PlayTagged(ContentNames.NoPointsTag);
            return;
        }
        int prize = index;
        profile.ChangeStroeObject(prize);
        profile.DepositPoint(price);
        ChangeTextPoint();
        MarkSold(prize);
        profile.PrizeNotinfication++;
        PrintNotification();
        profile.saveNotification();
        PlayTagged(ContentNames.NewPrizeTag);
    }

    public void PanelCollectMorePointOKbtn() => PanelCollectMorePoint?.SetActive(false);

    // A sold prize's button stops working and its price label goes blank; its owned mark, if it has one, shows.
    private void MarkSold(int prize)
    {
        if ((uint)prize >= (uint)BuyBtns.Length) return;
        var entry = BuyBtns[prize];
        if (entry == null) return;
        var button = entry.GetComponent<Button>();
        if (button != null) button.Interactable = false;
        var label = entry.GetComponentInChildren<TextLabel>();
        if (label != null) label.Text = "";
        entry.Find(ContentNames.OwnedMark)?.SetActive(true);
    }

    private void PlayTagged(string tag) => World.FindByTag(tag)?.GetComponent<SoundSource>()?.Play();

    // ---- other screens and pages ----------------------------------------------------------

    public void btnGoToPrizeBox() => World.Scenes.Load(ContentNames.PrizeBoxScene);

    public void GoToOurFacebook() => OpenPage(a => a.Facebook);

    public void GoToOurinstegram() => OpenPage(a => a.Instagram);

    public void GoDountAS() { }

    private void OpenPage(Func<OutsideAddresses, string> page)
    {
        var address = OutsideAddresses.Of(World);
        if (address != null) World.Services.Get<ApplicationHost>()?.OpenUrl(page(address));
    }

    // ---- labels ---------------------------------------------------------------------------

    /// <summary>Writes the balance into <see cref="Point"/> as a plain number.</summary>
    public void ChangeTextPoint()
    {
        var profile = GameInfo.Instance(World);
        if (Point != null && profile != null) Point.Text = profile.GetPoint().ToString(CultureInfo.InvariantCulture);
    }

    internal void PrintNotification()
    {
        int count = GameInfo.Instance(World)?.PrizeNotinfication ?? 0;
        NotificationCountimg?.SetActive(count > 0);
        if (NotificationCountText != null) NotificationCountText.Text = count.ToString(CultureInfo.InvariantCulture);
    }
}
