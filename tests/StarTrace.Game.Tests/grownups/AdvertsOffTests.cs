using StarTrace.Game.Content;
using StarTrace.Game.GrownUps;
using StarTrace.Game.Level;
using StarTrace.Game.Platform;
using StarTrace.Game.Profile;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Storage;
using StarTrace.Services.Ads;
using StarTrace.Tests.Shared;
using StarTrace.Tools;

namespace StarTrace.Game.Tests.GrownUps;

/// <summary>With the adverts off nothing is asked of the advertising SDK, so nothing of it can reach the child.</summary>
public sealed class AdvertsOffTests
{
    private static void AdvertsOff(World world) => Household.Of(world)!.SetHomeInt(GrownUpChoices.Adverts.Key, 0);

    [Fact]
    public void Through_menu_screens_levels_a_time_up_and_the_prize_box_the_sdk_is_never_called()
    {
        var sdk = new FakeAdSdk();
        var review = new CountingStoreReview();
        var settings = StoredSettings.InMemory();
        // This run is the fifth: the store's rating notice would be due.
        settings.SetInt(GameInfo.ReviewCounterKey, GameInfo.RunsPerReview - 1);
        using var game = new RealGame(settings: settings, frames: 3, beforeOpen: w =>
        {
            w.Services.Add<IAdvertisingSdk>(sdk);
            w.Services.Add<IStoreReview>(review);
            AdvertsOff(w);
        });
        var world = game.World;
        Assert.Null(world.FindByName("BtnAdd200"));
        Assert.Equal(0, review.Requests);
        Assert.Equal(0, GameInfo.Instance(world)!.ReviewCounter);

        // More counted screen starts than it takes for an interstitial, and the prize box, which shows one at once.
        foreach (var scene in new[] { ContentNames.LetterSelectScene, "LetterA", "Number1", ContentNames.NumberSelectScene, "Number2", "Number3", "Number4", ContentNames.PrizeBoxScene })
            game.Open(scene, frames: 3);

        // Time up goes to the result: no offer of more time.
        game.Open("Number1", frames: 2);
        var level = GameController.Instance(world)!;
        game.Host.RunFor(GameController.LevelSeconds + 0.2f);
        var result = level.lastPoint!.GetComponent<LastPoint>()!;
        game.Host.RunFor(LastPoint.ResultDelay + 0.2f);
        Assert.Equal(LastPoint.FailState, result.StartsScene);
        Assert.Null(result.Panel);

        Assert.Empty(sdk.Calls);
        Assert.Empty(game.Log.Errors());
    }

    [Fact]
    public void Adverts_turned_off_during_a_run_go_at_once_and_on_again_are_asked_for_anew()
    {
        var sdk = new FakeAdSdk();
        using var game = new RealGame(frames: 3, beforeOpen: w => w.Services.Add<IAdvertisingSdk>(sdk));
        var world = game.World;
        var oldInterstitial = sdk.Interstitial;
        var oldRewarded = sdk.Rewarded;
        Assert.Contains("initialize", sdk.Calls);

        sdk.Calls.Clear();
        GrownUpChoices.Choose(world, GrownUpChoices.Adverts, "0");
        Assert.Equal(["hide banner"], sdk.Calls);

        // What the SDK still says of the adverts let go asks for nothing; none is shown at a level start.
        sdk.Calls.Clear();
        oldInterstitial.RaiseLoaded();
        oldInterstitial.RaiseClosed();
        oldRewarded.RaiseLoaded();
        oldRewarded.RaiseReward();
        for (int i = 0; i < 8; i++) game.Open("Number1", frames: 2);
        Assert.Empty(sdk.Calls);

        GrownUpChoices.Choose(world, GrownUpChoices.Adverts, "1");
        Assert.DoesNotContain("initialize", sdk.Calls);
        Assert.Equal(1, sdk.Calls.Count(c => c.StartsWith("create banner", StringComparison.Ordinal)));
        Assert.Contains("load rewarded", sdk.Calls);
        Assert.Contains("load interstitial", sdk.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_choice_made_before_the_first_frame_ends_is_the_one_the_adverts_start_with(bool turnedOn)
    {
        var sdk = new FakeAdSdk();
        using var game = new RealGame(frames: 2, beforeOpen: w =>
        {
            w.Services.Add<IAdvertisingSdk>(sdk);
            if (turnedOn) AdvertsOff(w);
            // Queued before the ad service's start queues its own: it comes first at the end of the first frame.
            w.RunAtEndOfFrame(() => GrownUpChoices.Choose(w, GrownUpChoices.Adverts, turnedOn ? "1" : "0"));
        });

        if (turnedOn)
        {
            Assert.Equal(1, sdk.Calls.Count(c => c == "initialize"));
            Assert.Equal(1, sdk.Calls.Count(c => c.StartsWith("create banner", StringComparison.Ordinal)));
            Assert.Equal(1, sdk.Calls.Count(c => c == "load rewarded"));
            Assert.Equal(1, sdk.Calls.Count(c => c == "load interstitial"));
        }
        else
        {
            Assert.Empty(sdk.Calls);
        }
        Assert.Empty(game.Log.Errors());
    }

    [Fact]
    public void A_minute_of_random_play_with_the_adverts_off_makes_the_demo_network_do_nothing()
    {
        using var data = new TempFolder();
        var log = new Log();
        var root = Content.LevelListContentTests.ContentRoot;
        using var world = GameSetup.CreateWorld(root, StoredSettings.Open(data.Path, log));
        AdvertsOff(world);
        var network = GameSetup.AddDemoAdNetwork(world, AdFill.Always, TimeSpan.Zero);
        GameSetup.AddDesktopBridge(world, _ => { });
        world.Scenes.LoadNow(GameSetup.FirstScene);
        // A child cannot reach the grown-ups' settings; random play goes everywhere else.
        var play = new RandomPlay(new HeadlessHost(world), 3, RandomPlay.ScenesOf(root).Where(s => s != ContentNames.GrownUpsScene));
        play.PlayFor(60);

        Assert.False(network.Initialized);
        Assert.Equal(0, network.Created);
        Assert.Equal(0, network.LoadsStarted);
        // Where the play went depends on how quickly the background loads come in; it leaves the menu in any case.
        Assert.True(play.ScenesSeen.Count > 1, $"{play.Frames} frames, scenes {string.Join(", ", play.ScenesSeen)}");
    }
}
