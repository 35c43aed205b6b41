/*
 * Exercises the Admop service against a fake advertising SDK that records each call and lets a
 * test raise an advert's events by hand. Most tests start an AdWorld, note how many SDK calls or
 * log lines exist, act, and compare only what was added, so exact texts and their order are part
 * of the contract. Others use ResultLevel or MenuRun to follow a reward into the level clock, the
 * points, the stored settings and the menu. A later copy of the service leaves the first one in
 * place, and an advert that closes or pays out is replaced by a new one, so tests hold on to the
 * old advert when they still need it.
 */
using StarTrace.Game.Platform;
using StarTrace.Game.Profile;
using StarTrace.Game.Services;
using StarTrace.Game.Tests.Level;
using StarTrace.Game.Tests.Menu;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime.Ui;

namespace StarTrace.Game.Tests.Services;

public sealed class AdmopTests
{
    /// <summary>
    /// The SDK calls one banner request makes, in order. The handlers are subscribed before the
    /// load, so an answer to the load finds them in place; the two lists below follow the same
    /// pattern.
    /// </summary>
    private static readonly string[] BannerAsked =
    {
        "create banner demo-banner 320x50 BottomRight",
        "subscribe banner loaded", "subscribe banner failed", "subscribe banner opening", "subscribe banner closed",
        "load banner",
    };

    private static readonly string[] RewardedAsked =
    {
        "create rewarded demo-rewarded",
        "subscribe rewarded loaded", "subscribe rewarded failed", "subscribe rewarded opening",
        "subscribe rewarded reward", "subscribe rewarded closed",
        "load rewarded",
    };

    private static readonly string[] InterstitialAsked =
    {
        "create interstitial demo-interstitial",
        "subscribe interstitial loaded", "subscribe interstitial failed", "subscribe interstitial opening",
        "subscribe interstitial closed",
        "load interstitial",
    };

    /// <summary>
    /// The banner is requested first, then the rewarded advert, then the interstitial, and the
    /// banner is shown last.
    /// </summary>
    [Fact]
    public void The_first_copy_sets_up_once_and_a_later_copy_only_logs_Show()
    {
        using var run = new AdWorld();
        var lines = run.LinesOf(() => run.Start());

        var first = run.Ads;
        Assert.False(Admop.FirstTime(run.World));
        Assert.Equal(["initialize", .. BannerAsked, .. RewardedAsked, .. InterstitialAsked, "show banner"], run.Sdk.Calls);
        // Lines that end in "<=ReviewCounter" are left out, as they are not the advert requests
        // being checked.
        Assert.Equal(new[] { " RequestRewardBasedVideo()", "RequestInterstitial()", "Show" }, lines.Where(l => !l.EndsWith("<=ReviewCounter", StringComparison.Ordinal)));

        int calls = run.Sdk.Calls.Count;
        // The second scene brings its own Admop. The first must stay alive and registered, and the
        // newcomer may write "Show" but must add nothing to the SDK's call list.
        run.World.Scenes.LoadNow("second");
        var later = run.LinesOf(() => run.Host.Frame());

        Assert.Same(first, Admop.Instance(run.World));
        Assert.True(first.Object.IsAlive);
        Assert.Equal(new[] { "Show" }, later);
        Assert.Equal(calls, run.Sdk.Calls.Count);
        Assert.Empty(run.Log.Errors());
    }

    /// <summary>
    /// Kind of advert, event to raise, and the exact log lines it must give. An error's message
    /// follows the text with no separator, so "No fill" gives "FailedToLoadNo fill", and a null
    /// error adds nothing.
    /// </summary>
    public static TheoryData<string, string, string[]> Notifications => new()
    {
        { "banner", "loaded", ["HandleOn banner ViewLoaded event received"] },
        { "banner", "failed", ["HandleOn banner FailedToLoadNo fill"] },
        { "banner", "failed without error", ["HandleOn banner FailedToLoad"] },
        { "banner", "opening", ["HandleOn banner Opened event received"] },
        { "banner", "closed", ["HandleOn banner Closed"] },
        { "interstitial", "loaded", ["HandleOn interstitial Loaded event received"] },
        { "interstitial", "failed", ["Handle interstitial AdFailedToLoadNo fill"] },
        { "interstitial", "opening", ["Handle interstitial AdOpened event received"] },
        { "interstitial", "closed", ["HandleinterstitialAdClosed", "RequestInterstitial()"] },
        { "rewarded", "loaded", ["Handle RewardBasedVideo Loaded event received"] },
        { "rewarded", "failed", ["Handle RewardBasedVideo FailedToLoadNo fill"] },
        { "rewarded", "opening", ["Handle RewardBasedVideo Opened event received"] },
        { "rewarded", "closed", [" HandleReward BasedVideoClosed ", " RequestRewardBasedVideo()"] },
    };

    [Theory]
    [MemberData(nameof(Notifications))]
    public void Each_notification_writes_its_line_and_only_a_close_asks_for_a_new_advert(string kind, string notification, string[] expected)
    {
        using var run = new AdWorld().Start();
        // Single holds here because one advert of each kind has been created by the start; after a
        // close there would be two.
        var ad = run.Sdk.Ads.Single(a => a.Kind == kind);
        // A failure comes after a success here, so the flag is seen to fall as well as rise.
        if (kind == "banner" && notification.StartsWith("failed", StringComparison.Ordinal)) ad.RaiseLoaded();
        // Counted after the extra RaiseLoaded above, so only the calls caused by the notification
        // itself are compared.
        int calls = run.Sdk.Calls.Count;

        var lines = run.LinesOf(() =>
        {
            switch (notification)
            {
                case "loaded": ad.RaiseLoaded(); break;
                case "failed": ad.RaiseFailed(new AdError("No fill")); break;
                case "failed without error": ad.RaiseFailed(null); break;
                case "opening": ad.RaiseOpening(); break;
                case "closed": ad.RaiseClosed(); break;
            }
        });

        Assert.Equal(expected, lines);
        var asked = run.Sdk.Calls.Skip(calls).ToArray();
        // A closed rewarded or interstitial advert is replaced through the whole create, subscribe
        // and load sequence, and the service must then hold the newest one. A closed banner asks
        // for nothing.
        if (notification == "closed" && kind != "banner")
        {
            Assert.Equal(kind == "rewarded" ? RewardedAsked : InterstitialAsked, asked);
            var current = kind == "rewarded" ? (object?)run.Ads.rewardBasedVideo : run.Ads.interstitial;
            Assert.Same(run.Sdk.Ads.Last(a => a.Kind == kind), current);
        }
        else Assert.Empty(asked);
        // Only loaded and the two failures decide the flag; opening and closing are not checked
        // against it.
        if (kind == "banner" && notification != "opening" && notification != "closed")
            Assert.Equal(notification == "loaded", run.Ads.IsbannerViewLoaded);
    }

    [Fact]
    public void A_rewarded_advert_that_cannot_show_only_says_so_and_keeps_the_new_reward()
    {
        using var run = new AdWorld().Start();
        // A different reward is set first, so the test can see that the request replaces it even
        // though no advert is shown.
        run.Ads.RewardedAdStr = Constant.Reward15Sec;

        var lines = run.LinesOf(() => run.Ads.ShowRewardedVido(Constant.Reward200Coin));

        Assert.Equal(new[] { "ShowRewardedVido = > false" }, lines);
        Assert.Equal(Constant.Reward200Coin, run.Ads.RewardedAdStr);
        Assert.Equal(0, run.Sdk.Rewarded.Shows);
    }

    [Fact]
    public void A_rewarded_advert_watched_to_its_end_asks_for_a_new_one_twice()
    {
        using var run = new AdWorld().Start();
        // The reward already replaces the service's advert, so the close must be raised on this
        // kept one, whose handler still answers.
        var watched = run.Sdk.Rewarded;
        watched.RaiseLoaded();

        var lines = run.LinesOf(() =>
        {
            run.Ads.ShowRewardedVido(Constant.Reward200Coin);
            watched.RaiseOpening();
            watched.RaiseReward();
            watched.RaiseClosed();
        });

        Assert.Equal(new[]
        {
            "ShowRewardedVido = > true",
            "Handle RewardBasedVideo Opened event received",
            "Handleb RewardBasedVideo Rewarded",
            " RequestRewardBasedVideo()",
            " HandleReward BasedVideoClosed ",
            " RequestRewardBasedVideo()",
        }, lines);
        Assert.Equal(1, watched.Shows);
        // One advert from the start, one asked for by the reward and one by the close.
        Assert.Equal(3, run.Sdk.Count("rewarded"));
        Assert.Same(run.Sdk.Rewarded, run.Ads.rewardBasedVideo);
        Assert.Equal(Constant.Reward200Coin, run.Ads.RewardedAdStr);
    }

    /// <summary>
    /// With the banner broken, both calls still write their info line and return normally, the SDK
    /// records neither of them, and each failure becomes one error line, so hiding and showing give
    /// two errors in all.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Banner_calls_log_and_never_fail_towards_the_caller_and_a_broken_banner_is_logged_once(bool bannerBroken)
    {
        using var run = new AdWorld().Start();
        run.Sdk.Banner.ThrowOnBannerCalls = bannerBroken;
        int calls = run.Sdk.Calls.Count;

        var lines = run.LinesOf(() =>
        {
            run.Ads.HideBanner();
            run.Ads.ShowBanner();
        });

        Assert.Equal(new[] { "hide", "Show" }, lines);
        Assert.Equal(bannerBroken ? [] : new[] { "hide banner", "show banner" }, run.Sdk.Calls.Skip(calls));
        Assert.False(run.Ads.IsbannerViewLoaded);
        Assert.Equal(bannerBroken ? ["The banner could not be hidden: the banner is broken", "The banner could not be shown: the banner is broken"] : [],
            run.Log.Errors());
    }

    /// <summary>
    /// With no SDK in the world's services the advert fields stay null, and a request to show one
    /// answers false in the log without an error.
    /// </summary>
    [Fact]
    public void Without_an_sdk_the_service_still_registers_and_answers_with_no_advert()
    {
        using var run = new AdWorld(withSdk: false);
        var lines = run.LinesOf(() => run.Start());

        Assert.NotNull(Admop.Instance(run.World));
        Assert.Null(run.Ads.rewardBasedVideo);
        Assert.Null(run.Ads.interstitial);
        Assert.Contains("Show", lines);
        Assert.Equal(new[] { "ShowRewardedVido = > false" }, run.LinesOf(() => run.Ads.ShowRewardedVido(Constant.Reward15Sec)));
        Assert.Empty(run.Log.Errors());
    }

    /// <summary>
    /// A start adds one to the count, and the interstitial shows only when the count is above five
    /// and the advert is ready. Starts 6 and 7 pass the limit with nothing ready, so the count runs
    /// on to 7; start 8 reaches 8 with one ready, shows it and resets to 0, and start 9 counts 1
    /// again.
    /// </summary>
    [Fact]
    public void Pacing_screens_show_a_loaded_interstitial_after_more_than_five_starts()
    {
        using var run = new AdWorld().Start();
        var profile = GameInfo.Instance(run.World)!;

        // screen start, interstitial loaded at that start, shows so far, count after the start
        var expected = new (int Start, bool Loaded, int Shows, int Count)[]
        {
            (1, true, 0, 1), (2, true, 0, 2), (3, true, 0, 3), (4, true, 0, 4), (5, true, 0, 5),
            (6, false, 0, 6), (7, false, 0, 7), (8, true, 1, 0), (9, true, 1, 1),
        };
        foreach (var e in expected)
        {
            // Readiness is set directly, without an event. No close is raised either, so the same
            // advert stays in place and its Shows is a running total.
            run.Sdk.Interstitial.IsReady = e.Loaded;
            int bannerShows = run.Sdk.Banner.Shows;
            run.World.Scenes.LoadNow("screen");
            run.Host.Frame();

            Assert.True(e.Shows == run.Sdk.Interstitial.Shows, $"start {e.Start}: {run.Sdk.Interstitial.Shows} shows");
            Assert.True(e.Count == profile.AdsCount, $"start {e.Start}: count {profile.AdsCount}");
            // The banner is shown once more at each screen start, whether or not an interstitial
            // appears.
            Assert.Equal(bannerShows + 1, run.Sdk.Banner.Shows);
        }
    }

    [Fact]
    public void Without_an_ad_service_the_pacing_screen_and_the_200_point_button_do_nothing()
    {
        // Start is not called, so no Admop exists, although the SDK is there. The profile is added
        // by hand so that there is a count which could have risen.
        using var run = new AdWorld();
        run.World.CreateObject("Profile").AddComponent<GameInfo>();
        var button = run.World.CreateObject("Button").AddComponent<add200>();
        run.Host.Frame();
        // Seven starts are more than the five that pacing waits for, yet without a service the
        // count must stay at 0.
        for (int i = 0; i < 7; i++)
        {
            run.World.Scenes.LoadNow("screen");
            run.Host.Frame();
        }
        button.ShowRewardedVido();

        Assert.Equal(0, GameInfo.Instance(run.World)!.AdsCount);
        Assert.Empty(run.Sdk.Calls);
        Assert.DoesNotContain("ShowRewardedVido = > false", run.Log.Infos());
    }

    [Fact]
    public void The_200_point_button_asks_for_the_200_point_reward()
    {
        using var run = new AdWorld().Start();
        run.Sdk.Rewarded.RaiseLoaded();
        var button = run.World.CreateObject("Button").AddComponent<add200>();

        // The advert was loaded first, so the request answers true; the button's own part is to
        // pass on the 200-point identifier.
        Assert.Equal(new[] { "ShowRewardedVido = > true" }, run.LinesOf(button.ShowRewardedVido));
        Assert.Equal(Constant.Reward200Coin, run.Ads.RewardedAdStr);
        Assert.Equal(1, run.Sdk.Rewarded.Shows);
    }

    /// <summary>
    /// The identifier given to ShowRewardedVido is remembered and decides what the later reward
    /// event grants. Identifiers that match neither constant grant nothing, but a new advert is
    /// still asked for.
    /// </summary>
    [Theory]
    [InlineData("Reward200Coin", -1f)]
    [InlineData("Reward15Sec", -1f)]
    [InlineData("Reward15Sec", 22f)]      // not timed out: the clock is set all the same, there is no result to continue
    [InlineData("", -1f)]
    [InlineData("reward15sec", -1f)]      // identifiers are compared exactly
    public void The_reward_is_granted_by_the_remembered_identifier_and_a_new_advert_is_asked_for(string reward, float timer)
    {
        using var level = new ResultLevel().Start();
        var sdk = level.AddAdService(loaded: true);
        var points = level.World.CreateObject("Points");
        points.Tag = "points";
        var label = points.AddComponent<TextLabel>();
        level.Controller.Timer = timer;
        level.Host.Frame();
        // A timer below zero brings up the end panel in the next frame; with 22 seconds left it
        // stays hidden.
        Assert.Equal(timer < 0f, level.End.ActiveSelf);

        Admop.Instance(level.World)!.ShowRewardedVido(reward);
        // Both counts are taken after the advert is shown, so the differences below come from the
        // reward event alone.
        int rewarded = sdk.Count("rewarded");
        int before = level.Log.Infos().Length;
        sdk.Rewarded.RaiseReward();
        var lines = level.Log.Infos()[before..];

        Assert.Equal(rewarded + 1, sdk.Count("rewarded"));
        bool coins = reward == Constant.Reward200Coin, seconds = reward == Constant.Reward15Sec;
        Assert.Equal(coins ? ["Handleb RewardBasedVideo Rewarded", " RequestRewardBasedVideo()"] : new[] { " RequestRewardBasedVideo()" }, lines);
        Assert.Equal(coins ? 200 : 0, level.Profile.GetPoint());
        Assert.Equal(coins ? 200 : 0, level.World.Settings!.GetInt("Points"));
        Assert.Equal(coins ? "Points : 200" : "", label.Text);
        // The 15-second reward sets the clock to 15 and does not add to it: both -1 and 22 become
        // 15. The other rewards leave it as it was.
        Assert.Equal(seconds ? 15f : timer, level.Controller.Timer);
        Assert.Equal(reward, Admop.Instance(level.World)!.RewardedAdStr);

        level.Host.RunFor(1.2f);
        // The level continues only after a 15-second reward on a level that had timed out. The end
        // panel is then still up after 1.2 seconds and gone after 1.3. For 200 points at -1 it
        // stays up, and for a timer of 22 it was not up at all.
        bool continued = seconds && timer < 0f;
        Assert.Equal(timer < 0f, level.End.ActiveSelf);
        level.Host.RunFor(0.1f);
        Assert.Equal(timer < 0f && !continued, level.End.ActiveSelf);
        Assert.Null(level.Result.StartsScene);
    }

    [Fact]
    public void A_200_point_reward_in_the_menu_shows_in_its_balance()
    {
        using var run = new MenuRun(MenuRun.Stored(points: 30));
        var rewarded = run.Ads.Rewarded;
        rewarded.RaiseLoaded();
        run.Host.Frame();
        run.Click("BtnAdd200");
        Assert.Equal(1, rewarded.Shows);

        // No frame runs between the reward and the checks, so the shown balance and the stored
        // points must both change within the event: 30 + 200 = 230.
        rewarded.RaiseReward();

        Assert.Equal("230", run.Balance);
        Assert.Equal(230, run.StoredPoints);
        Assert.Contains("Handleb RewardBasedVideo Rewarded", run.Log.Infos());
        Assert.Empty(run.Log.Errors());
    }
}
