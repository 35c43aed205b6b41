/*
 * Drives the demo ad network through a headless host and checks loading, full-screen adverts and
 * the banner. A load is answered on a worker thread, the answer waits in the world's queue, and
 * the next host frame raises the advert's events. A loaded advert can then be shown on the
 * network's Screen, where the host's clicks and simulated time carry it to its end. Handlers write
 * into lists, so the tests can check which events came and in what order.
 */
using System.Numerics;
using StarTrace.Runtime;
using StarTrace.Runtime.Ui;
using StarTrace.Services.Ads;

namespace StarTrace.Services.Tests.Ads;

public sealed class DemoAdNetworkTests
{
    [Fact]
    public void A_load_answers_on_the_main_loop_at_the_next_frame_never_on_the_worker()
    {
        // The latency leaves time to see the Loading state before the worker answers.
        using var run = new AdNetworkRun(latency: TimeSpan.FromMilliseconds(50));
        int mainThread = Environment.CurrentManagedThreadId;
        var heard = new List<(int Thread, long Frame)>();
        var ad = run.Network.CreateRewarded("demo-rewarded");
        ad.Loaded += () => heard.Add((Environment.CurrentManagedThreadId, run.World.Time.FrameCount));

        ad.Load();
        Assert.Equal(DemoAdState.Loading, ad.State);
        // The limit ends the wait if no answer ever comes, so the checks below fail and the test
        // does not hang.
        var give = DateTime.UtcNow.AddSeconds(10);
        while (run.Network.LoadsInFlight > 0 && DateTime.UtcNow < give) Thread.Sleep(1);

        // Answered on the worker, but nothing has run yet: the answer waits in the world's queue.
        Assert.Empty(heard);
        Assert.Equal(DemoAdState.Loading, ad.State);
        run.Host.Frame();
        // The handler noted the same frame count the world shows now, so it ran inside that one
        // frame, and on the test's own thread.
        Assert.Equal(new[] { (mainThread, run.World.Time.FrameCount) }, heard);
        Assert.True(ad.IsLoaded);
    }

    [Theory]
    [InlineData(AdFill.Always)]
    [InlineData(AdFill.Never)]
    [InlineData(AdFill.Flaky)]
    public void The_fill_decides_which_loads_succeed_and_what_the_others_say(AdFill fill)
    {
        var outcomes = new List<string>();
        // Two fresh runs load the same unit names in the same order, so that their answers can be
        // compared at the end.
        for (int pass = 0; pass < 2; pass++)
        {
            using var run = new AdNetworkRun(fill);
            var ads = Enumerable.Range(0, 24).Select(i => (DemoAd)run.Network.CreateInterstitial($"unit{i}")).ToList();
            var answers = new string?[ads.Count];
            for (int i = 0; i < ads.Count; i++)
            {
                // Each handler needs its own copy of the index. The loop variable is shared, and
                // by the time the answers arrive it would be 24, past the end of the array.
                int n = i;
                ads[i].Loaded += () => answers[n] = "loaded";
                ads[i].FailedToLoad += error => answers[n] = error;
                ads[i].Load();
            }
            run.DeliverLoads();
            // An entry still null would mean an advert that got no answer.
            Assert.All(answers, a => Assert.NotNull(a));
            outcomes.Add(string.Join("|", answers));

            int loaded = answers.Count(a => a == "loaded");
            var errors = answers.Where(a => a != "loaded").Distinct().ToArray();
            switch (fill)
            {
                case AdFill.Always:
                    Assert.Equal(ads.Count, loaded);
                    break;
                case AdFill.Never:
                    Assert.Equal(0, loaded);
                    Assert.Equal(new[] { DemoAdNetwork.NoFillError }, errors);
                    break;
                case AdFill.Flaky:
                    // With 24 adverts this allows 4 to 20 loads, so both outcomes must occur
                    // without fixing the exact share.
                    Assert.InRange(loaded, 4, ads.Count - 4);
                    Assert.True(errors.Length >= 2, "a flaky network fails in more than one way");
                    Assert.All(errors, e => Assert.Contains(e, DemoAdNetwork.FlakyErrors));
                    break;
            }
            Assert.All(ads, a => Assert.Equal(answers[ads.IndexOf(a)] == "loaded", a.IsLoaded));
        }
        // Seeded: the same run gives the same answers.
        Assert.Equal(outcomes[0], outcomes[1]);
    }

    [Fact]
    public void An_interstitial_covers_the_world_stops_its_clock_and_input_and_can_be_closed_after_two_seconds()
    {
        using var run = new AdNetworkRun();
        var ad = run.Network.CreateInterstitial("demo-interstitial");
        var heard = new List<string>();
        ad.Opening += () => heard.Add("opening");
        ad.Closed += () => heard.Add("closed");
        // An advert that has not been loaded refuses to show.
        Assert.False(ad.Show());
        run.Loaded(ad);

        Assert.True(ad.Show());
        // A second Show is refused while the advert is already open.
        Assert.False(ad.Show());
        Assert.True(run.Screen.CoversWorld);
        double clock = run.World.Time.Time;
        run.Host.Press(new Vector2(400, 400));
        Assert.False(run.World.Input.GetPointerDown(0));
        // The press is let go so that the press at the end of the test counts as a new one.
        run.Host.Release();
        Assert.Equal(new[] { "opening" }, heard);

        Assert.False(run.Host.Click(DemoAdScreen.CloseControl));
        // Stops 0.1 s before the close control is due, and the next run ends 0.1 s after it. The
        // margin keeps the rounding to whole frames from deciding the result.
        run.Host.RunFor(DemoInterstitial.CloseSeconds - 0.1f);
        Assert.Null(run.Screen.FindControl(DemoAdScreen.CloseControl));
        run.Host.RunFor(0.2f);
        // The advert's own countdown went on while the world's clock stood still, so the two
        // cannot share a clock.
        Assert.Equal(clock, run.World.Time.Time);

        Assert.True(run.Host.Click(DemoAdScreen.CloseControl));
        Assert.False(run.Screen.CoversWorld);
        Assert.Equal(DemoAdState.Done, ad.State);
        run.Host.Frame();
        Assert.Equal(new[] { "opening", "closed" }, heard);
        Assert.True(run.World.Time.Time > clock);
        run.Host.Press(new Vector2(400, 400));
        Assert.True(run.World.Input.GetPointerDown(0));
    }

    [Theory]
    [InlineData(5.1f, true)]
    [InlineData(4.8f, false)]
    public void A_rewarded_advert_grants_only_once_its_bar_is_full_and_closes_at_any_time(float watched, bool earned)
    {
        using var run = new AdNetworkRun();
        var ad = run.Loaded(run.Network.CreateRewarded("demo-rewarded"));
        var heard = new List<string>();
        ad.UserEarnedReward += (_, _) => heard.Add("reward");
        ad.Closed += () => heard.Add("closed");

        Assert.True(ad.Show());
        // Unlike the interstitial, this advert can be closed from its first moment.
        Assert.NotNull(run.Screen.FindControl(DemoAdScreen.CloseControl));
        run.Host.RunFor(watched / 2);
        // Halfway means 2.55 s or 2.4 s. Of a bar of about five seconds that is 0.51 or 0.48, so
        // one range fits both rows.
        Assert.InRange(run.Screen.Progress, 0.45f, 0.52f);
        run.Host.RunFor(watched / 2);
        // The reward comes when the bar fills, with the advert still open, and not when it is
        // closed.
        Assert.Equal(earned ? ["reward"] : Array.Empty<string>(), heard);

        Assert.True(run.Host.Click(DemoAdScreen.CloseControl));
        run.Host.Frame();
        // Closing adds only its own event: no second reward, and none for the row that stopped
        // early.
        Assert.Equal(earned ? ["reward", "closed"] : new[] { "closed" }, heard);
        Assert.Equal(earned, ad.Earned);
        Assert.False(run.Screen.CoversWorld);
    }

    [Fact]
    public void The_banner_shows_once_loaded_and_wanted_and_a_tap_opens_and_closes_it_inside_the_game()
    {
        using var run = new AdNetworkRun();
        var banner = run.Network.CreateBanner("demo-banner");
        var heard = new List<string>();
        banner.Opening += () => heard.Add("opening");
        banner.Closed += () => heard.Add("closed");

        banner.Hide();
        // Show before the load only records that the banner is wanted. It appears by itself once
        // loaded, with no second call.
        banner.Show();
        Assert.Null(run.Screen.Banner);
        run.Loaded(banner);
        Assert.Same(banner, run.Screen.Banner);
        Assert.Equal(new RectF(960, 670, 320, 50), DemoAdScreen.BannerRect);

        // Read while the banner is on screen. The check at the end needs the counter to have moved
        // since, so that the window is drawn again.
        long version = run.World.ChangeVersion;
        Assert.True(run.Host.Click(DemoAdScreen.BannerControl));
        // The banner takes the whole tap, so the world must not see its release either.
        Assert.False(run.World.Input.GetPointerUp(0));
        run.Host.Frame();
        Assert.Equal(new[] { "opening", "closed" }, heard);
        Assert.False(run.Screen.CoversWorld);

        // The banner spans x 960 to 1280 and y 670 to 720. This point is at its height but 60 to
        // the left of it.
        run.Host.Press(new Vector2(900, 690));   // beside the banner: the world's
        Assert.True(run.World.Input.GetPointerDown(0));
        run.Host.Release();

        banner.Hide();
        Assert.Null(run.Screen.Banner);
        Assert.True(run.World.ChangeVersion > version);
    }
}
