/*
 * Follows prizes and points from the stored settings to the screens that show them. Most tests
 * start a MenuRun on the real content, click through to the prize box and compare the active prize
 * objects, the badge count and the saved values; one builds a tiny scene by hand to have fewer
 * displays than prizes. Point credits go through StoreController, both with the menu present and
 * without it. The first-run panel is driven by starting its sequence directly and stepping the
 * clock.
 */
using StarTrace.Game.Content;
using StarTrace.Game.Menu;
using StarTrace.Game.Profile;
using StarTrace.Game.Services;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Input;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Storage;
using StarTrace.Runtime.Ui;
using static StarTrace.Game.Tests.Support.Build;

namespace StarTrace.Game.Tests.Menu;

/// <summary>The prize box screen, the point credit and the first-run panel.</summary>
public sealed class PrizeBoxTests
{
    /// <summary>
    /// Gives one flag per place, in prize order, so it can be compared directly with the list of
    /// owned prizes. ActiveSelf reads the prize object's own switch, whatever its parents' state.
    /// </summary>
    private static bool[] Shown(MenuRun run) =>
        Enumerable.Range(0, 20).Select(i => run.At($"Canvas/Album/Places/Place{i}/Prize").ActiveSelf).ToArray();

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 0, 19 })]
    [InlineData(new[] { 2, 3, 11 })]
    public void The_prize_box_shows_exactly_the_owned_prizes_and_clears_the_badge_count(int[] owned)
    {
        using var run = new MenuRun(MenuRun.Stored(points: 10, owned: owned, badge: owned.Length));
        var interstitial = run.Ads.Interstitial;
        // The interstitial is marked ready before the click, since opening the prize box is what
        // shows it, once.
        interstitial.IsReady = true;
        run.Click("BtnPrizeBox");

        Assert.Equal(ContentNames.PrizeBoxScene, run.World.Scenes.CurrentSceneName);
        Assert.Equal(Enumerable.Range(0, 20).Select(owned.Contains), Shown(run));
        Assert.Equal(0, run.Profile.PrizeNotinfication);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, run.Settings.GetInt(GameInfo.PrizeNotinficationKey, -1));
        Assert.Equal("hide", run.LastBannerCall);
        Assert.Equal(1, interstitial.Shows);
        Assert.Empty(run.Log.Errors());
    }

    [Fact]
    public void Two_purchases_light_the_badge_until_the_prize_box_has_been_opened()
    {
        using var run = new MenuRun(MenuRun.Stored(points: 400));
        run.Ads.Interstitial.IsReady = false;
        run.Click("BtnShop");
        run.Click("BuyBtn0");
        run.Click("BuyBtn1");
        run.Click("BtnCloseShop");
        Assert.Equal((true, "2"), (run.Badge.ActiveSelf, run.BadgeText));

        run.Click("BtnPrizeBox");
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i < 2), Shown(run));
        run.Host.PressKey(InputState.BackKey);
        run.Host.Frames(3);

        Assert.Equal(ContentNames.MenuScene, run.World.Scenes.CurrentSceneName);
        Assert.Equal((false, "0"), (run.Badge.ActiveSelf, run.BadgeText));
        // Prizes 0 and 1 cost 100 and 150, so 400 points leave 150, still there after the trip to
        // the prize box and back.
        Assert.Equal("150", run.Balance);
    }

    [Fact]
    public void Displays_past_the_end_of_a_short_list_are_not_looked_for()
    {
        var settings = StoredSettings.InMemory();
        BoolArrayCodec.Write(settings, GameInfo.StoreObjectKey, Enumerable.Range(0, 20).Select(i => i is 1 or 5).ToArray());
        settings.SetInt(GameInfo.PrizeNotinficationKey, 4);
        // Three displays stand against 20 stored flags, of which 1 and 5 are set. P1 must appear,
        // while flag 5 has no display and must be passed over without an error.
        var scene = new MemorySceneSource().AddScene(ContentNames.PrizeBoxScene,
            Obj("Profile", Comp<GameInfo>()),
            Obj("Box", Comp<PriceController>((c, ctx) => c.Prices = [ctx.Path("P0"), ctx.Path("P1"), ctx.Path("P2")])),
            Obj("P0").Inactive(), Obj("P1").Inactive(), Obj("P2").Inactive());
        using var world = new World(scene) { Settings = settings };
        var log = world.Capture();
        world.Scenes.LoadNow(ContentNames.PrizeBoxScene);
        new HeadlessHost(world).Frames(2);

        Assert.Equal([false, true, false], new[] { "P0", "P1", "P2" }.Select(n => world.FindByPath(n)!.ActiveSelf));
        Assert.Equal(0, settings.GetInt(GameInfo.PrizeNotinficationKey, -1));
        Assert.Empty(log.Errors());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(50)]
    [InlineData(-30)]
    public void A_credit_is_stored_then_shown_in_the_menu(int credit)
    {
        // Nothing stored yet: even a credit of 0 writes the balance.
        using var run = new MenuRun(StoredSettings.InMemory());
        // The label is spoiled on purpose, so the balance found afterwards must have been written
        // by the credit itself.
        run.Menu.Point!.Text = "stale";

        run.World.CreateObject("Credits").AddComponent<StoreController>().BuyCoin(credit);

        Assert.Equal(credit, run.StoredPoints);
        Assert.Equal(credit.ToString(), run.Balance);
    }

    [Fact]
    public void A_credit_away_from_the_menu_is_still_stored()
    {
        using var run = new MenuRun(MenuRun.Stored(points: 5));
        run.Click("BtnPrizeBox");
        // The prize box scene has a StoreController of its own but no menu controller to refresh;
        // the profile still saves 5 + 7 = 12.
        run.World.FindComponent<StoreController>()!.BuyCoin(7);
        Assert.Equal(12, run.StoredPoints);
    }

    [Fact]
    public void The_first_run_panel_waits_for_a_start_and_then_shows_once_per_run()
    {
        using var run = new MenuRun();
        var panel = run.World.CreateObject("PrizePanel");
        panel.SetActive(false);
        var first = run.World.CreateObject("First").AddComponent<forFirstTime>();
        first.PrizePanel = panel;
        run.Host.Frames(10);
        Assert.False(panel.ActiveSelf);

        // The sequence waits before it shows the panel: at 0.05 s it is still hidden, at 0.15 s it
        // is open and the profile's flag has been cleared.
        first.StartSequence(first.Example());
        run.Host.RunFor(0.05f);
        Assert.False(panel.ActiveSelf);
        run.Host.RunFor(0.1f);
        Assert.True(panel.ActiveSelf);
        Assert.False(run.Profile.flag);

        panel.SetActive(false);
        // With the flag now false, a second sequence given 0.2 s, longer than the first one
        // needed, leaves the panel closed.
        first.StartSequence(first.Example());
        run.Host.RunFor(0.2f);
        Assert.False(panel.ActiveSelf);
    }
}
