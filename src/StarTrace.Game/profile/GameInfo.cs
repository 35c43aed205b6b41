using System.Globalization;
using StarTrace.Game.Content;
using StarTrace.Game.GrownUps;
using StarTrace.Game.Platform;
using StarTrace.Runtime;
using StarTrace.Runtime.Storage;
using StarTrace.Runtime.Texts;
using StarTrace.Runtime.Ui;

namespace StarTrace.Game.Profile;

/// <summary>
/// The player's profile for the whole run: points, prize flags, voice switch, prize badge count and the
/// counters that pace the review prompt and interstitial adverts. Every value is written to the stored
/// settings the moment it changes; nothing is saved on exit.
/// </summary>
public sealed class GameInfo : Component
{
    // The stored keys; ProfileFields says how each is kept and what a missing one reads as.
    public const string VoiceKey = "voice";
    public const string PointsKey = "Points";
    public const string StoreObjectKey = "StoreObject";
    public const string ReviewCounterKey = "ReviewCounter";
    public const string PrizeNotinficationKey = "PrizeNotinfication";

    /// <summary>How many prizes the shop sells; the prize flags always hold this many entries.</summary>
    public const int PrizeCount = 20;

    /// <summary>Every this many runs the store's review prompt is requested.</summary>
    public const int RunsPerReview = 5;

    private StoredSettings? _unsaved;

    /// <summary>The registered profile of <paramref name="world"/>; none once its object (or the component) has been destroyed.</summary>
    public static GameInfo? Instance(World world) => world.Registered.Current<GameInfo>();

    /// <summary>True until the first profile of <paramref name="world"/>'s run has done its one-time start work.</summary>
    public static bool mJustOneTime(World world) => world.Registered.IsFirstTime<GameInfo>();

    /// <summary>1 means sound on; any other value means sound off.</summary>
    public int voice;

    private int Points;

    /// <summary>Prize flags; the menu and the prize box hold this same array, so a purchase shows at once.</summary>
    public bool[] StoreObject = new bool[PrizeCount];

    public int PrizeNotinfication;

    /// <summary>Screen starts since the last interstitial; lives in memory only.</summary>
    public int AdsCount;

    /// <summary>Lets the first-run prize panel show once per run; lives in memory only.</summary>
    public bool flag = true;

    public int ReviewCounter;

    // Settings the host did not provide are kept in memory, so the game still plays.
    private StoredSettings Store => World.Settings ?? (_unsaved ??= StoredSettings.InMemory());

    protected override void OnStart()
    {
        bool registered = World.Registered.TryRegister(this);
        if (registered)
        {
            World.KeepAcrossLoads(Object);
        }
        else
        {
            World.Destroy(this);
        }

        if (mJustOneTime(World))
        {
            DoFirstStartWork();
            World.Registered.MarkFirstTimeDone<GameInfo>();
        }
        else if (registered)
        {
            // Taking over from a profile whose object is gone: starting from zero would write a zero balance
            // over the player's stored one at the next change. The run is not counted again.
            LoadStoredValues();
        }
    }

    private void DoFirstStartWork()
    {
        World.Services.Get<IScreenSleep>()?.KeepScreenAwake();
        ProfileFields.Voice.StoreFirstRunValue(Store);

        lodeReviewCounter();
        Log.Info(ReviewCounter.ToString(CultureInfo.InvariantCulture) + " <=ReviewCounter");
        ReviewCounter = Saturating.Add(ReviewCounter, 1);
        if (ReviewCounter == RunsPerReview)
        {
            // The rating notice is store advertising too: with the adverts off the count goes round without it.
            if (GrownUpChoices.AdvertsOn(World)) World.Services.Get<IStoreReview>()?.RequestReview();
            ReviewCounter = 0;
        }
        // A durable write, so it waits until the first frame is on screen: the frame a child sees first does not
        // wait for the disk. It goes to the settings of this start (a child picked meanwhile has others), with
        // what they hold by then, so a save made meanwhile is kept in it and a later one writes over it.
        var store = Store;
        int count = ReviewCounter;
        World.RunAtEndOfFrame(() => ProfileFields.ReviewCounter.Write(store, count));

        LoadStoredValues();
    }

    /// <summary>Reads the stored values again when another child starts playing; the run is not counted again.</summary>
    internal void TakeStoredValues() => LoadStoredValues();

    private void LoadStoredValues()
    {
        lodeVoicState();
        lodePointCount();
        lodeStroeObect();
        lodeNotification();
    }

    // ---- points ---------------------------------------------------------------------------

    public void AddPoint(int amount)
    {
        Points = Saturating.Add(Points, amount);
        savePointCount();
    }

    /// <summary>Spends points without a lower bound: callers compare <see cref="GetPoint"/> with the price first.</summary>
    public void DepositPoint(int amount)
    {
        Points = Saturating.Subtract(Points, amount);
        savePointCount();
    }

    public int GetPoint() => Points;

    public void savePointCount()
    {
        ProfileFields.Points.Write(Store, Points);
        printPoinText();
    }

    public void lodePointCount()
    {
        Points = ProfileFields.Points.Read(Store);
        printPoinText();
    }

    // ---- prizes ---------------------------------------------------------------------------

    public void ChangeStroeObject(int index)
    {
        if ((uint)index >= (uint)StoreObject.Length)
        {
            Log.Error($"There is no prize number {index}");
            return;
        }
        StoreObject[index] = true;
        saveStroeObect();
    }

    public void saveStroeObect() => ProfileFields.StoreObject.Write(Store, StoreObject);

    /// <summary>
    /// Reads the prize flags. A stored array of another length is padded with unowned prizes or cut to the
    /// shop's size, so no purchase that fits the shop is lost; a missing, empty or unreadable one gives a
    /// fresh array, and the stored text stays until the next purchase writes over it.
    /// </summary>
    public void lodeStroeObect() => StoreObject = ProfileFields.StoreObject.Read(Store, Log);

    // ---- voice ----------------------------------------------------------------------------

    /// <summary>Stores <see cref="voice"/> (set it first) and applies it to the global volume.</summary>
    public void saveVoicState()
    {
        ProfileFields.Voice.Write(Store, voice);
        ChangeVoiceState();
    }

    public void lodeVoicState()
    {
        voice = ProfileFields.Voice.Read(Store);
        ChangeVoiceState();
    }

    private void ChangeVoiceState() => World.Audio.Volume = voice == 1 ? 1f : 0f;

    // ---- counters -------------------------------------------------------------------------

    public void saveNotification() => ProfileFields.PrizeNotinfication.Write(Store, PrizeNotinfication);

    public void lodeNotification() => PrizeNotinfication = ProfileFields.PrizeNotinfication.Read(Store);

    public void saveReviewCounter() => ProfileFields.ReviewCounter.Write(Store, ReviewCounter);

    public void lodeReviewCounter() => ReviewCounter = ProfileFields.ReviewCounter.Read(Store);

    // ---- view -----------------------------------------------------------------------------

    private void printPoinText()
    {
        var label = World.FindByTag(ContentNames.PointsTag)?.GetComponent<TextLabel>();
        if (label != null) label.Text = Strings.For(World).Format("profile.points", Points.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>For an outside caller that hides and shows the game view: a hidden game stands still.</summary>
    internal void OnHideGame(bool isGameShown) => World.Time.TimeScale = isGameShown ? 1f : 0f;
}
