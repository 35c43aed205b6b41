/*
 * Drives TrainSoundController through the real menu, mostly by clicking named buttons, and checks
 * the screen, the profile and the stored settings against each other after each action. MenuRun
 * starts the game over prepared settings and runs three frames, enough for the controller to
 * register and take in the profile; a callback can step in before those frames. Advert requests,
 * opened pages and log lines are read from fakes and recorders. The last test builds a small scene
 * instead, to have five back-key panels under its control.
 */
using StarTrace.Game.Content;
using StarTrace.Game.Menu;
using StarTrace.Game.Profile;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Audio;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Input;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Ui;
using StarTrace.Services.Application;
using static StarTrace.Game.Tests.Support.Build;

namespace StarTrace.Game.Tests.Menu;

/// <summary>The main menu controller on the real menu scene: balance, badge, shop, panels and the back key.</summary>
public sealed class TrainSoundControllerTests
{
    /// <summary>
    /// The expected prices, where the index is both the prize number and the number in the BuyBtn
    /// name. They are compared with the labels of the menu scene, so a price changed there has to
    /// be changed here too.
    /// </summary>
    private static readonly int[] Prices = [100, 150, 200, 250, 300, 350, 400, 450, 500, 600, 700, 800, 900, 1000, 1100, 1200, 1400, 1600, 1800, 2000];

    [Fact]
    public void Buying_at_exactly_the_price_leaves_no_points_and_marks_only_that_prize_sold()
    {
        // 250 is exactly the price of prize 3, the boundary at which a purchase still goes through
        // and leaves 0.
        using var run = new MenuRun(MenuRun.Stored(points: 250));
        Assert.Equal("250", run.Balance);
        Assert.False(run.Badge.ActiveSelf);

        run.Click("BtnShop");
        run.Click("BuyBtn3");

        Assert.Equal(0, run.Profile.GetPoint());
        Assert.Equal(0, run.StoredPoints);
        Assert.Equal("0", run.Balance);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i == 3), run.StoredPrizes);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i != 3), Enumerable.Range(0, 20).Select(run.Sellable));
        // A sold prize loses its price text, so label 3 is expected empty while the others keep
        // theirs.
        Assert.Equal(Prices.Select((p, i) => i == 3 ? "" : p.ToString()), Enumerable.Range(0, 20).Select(run.PriceLabel));
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i == 3), Enumerable.Range(0, 20).Select(run.MarkedOwned));
        Assert.True(run.Badge.ActiveInHierarchy);
        Assert.Equal("1", run.BadgeText);
        Assert.Equal(1, run.Settings.GetInt(GameInfo.PrizeNotinficationKey, 0));
        Assert.Equal(1, run.Plays(ContentNames.NewPrizeTag));
        Assert.Equal(0, run.Plays(ContentNames.NoPointsTag));
        Assert.False(run.At("MenuCanvas/NoticePanel").ActiveSelf);
    }

    [Fact]
    public void Too_few_points_open_the_notice_and_play_its_sound_and_change_nothing()
    {
        // 249 is one point short of prize 3. An owned prize and a badge of 2 are stored as well,
        // so that a wrong write to either would show.
        using var run = new MenuRun(MenuRun.Stored(points: 249, owned: [1], badge: 2));
        run.Click("BtnShop");
        run.Click("BuyBtn3");

        Assert.True(run.At("MenuCanvas/NoticePanel").ActiveInHierarchy);
        Assert.Equal(1, run.Plays(ContentNames.NoPointsTag));
        Assert.Equal(0, run.Plays(ContentNames.NewPrizeTag));
        Assert.Equal((249, 249, "249"), (run.Profile.GetPoint(), run.StoredPoints, run.Balance));
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i == 1), run.StoredPrizes);
        Assert.Equal((2, 2, "2"), (run.Profile.PrizeNotinfication, run.Settings.GetInt(GameInfo.PrizeNotinficationKey, 0), run.BadgeText));
        Assert.True(run.Sellable(3));

        // Closing the notice uncovers the shop and leaves it open, ready for another choice.
        run.Click("BtnNoticeOk");
        Assert.False(run.At("MenuCanvas/NoticePanel").ActiveSelf);
        Assert.True(run.At("MenuCanvas/BuyPanel").ActiveSelf);
    }

    [Fact]
    public void Opening_the_shop_disables_exactly_the_owned_prizes_and_blanks_their_prices()
    {
        using var run = new MenuRun(MenuRun.Stored(points: 5000, owned: [3, 7]));
        run.Click("BtnShop");

        Assert.True(run.At("MenuCanvas/BuyPanel").ActiveInHierarchy);
        // The menu holds the profile's own array and not a copy, so a purchase written to one is
        // seen through the other.
        Assert.Same(run.Profile.StoreObject, run.Menu.prBool);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i is not (3 or 7)), Enumerable.Range(0, 20).Select(run.Sellable));
        Assert.Equal(Prices.Select((p, i) => i is 3 or 7 ? "" : p.ToString()), Enumerable.Range(0, 20).Select(run.PriceLabel));
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i is 3 or 7), Enumerable.Range(0, 20).Select(run.MarkedOwned));
    }

    [Fact]
    public void Each_buy_button_buys_its_own_prize_for_the_price_it_shows()
    {
        // The balance is the sum of the price list, 15800, so each purchase can be paid and the
        // last one brings it to 0.
        using var run = new MenuRun(MenuRun.Stored(points: Prices.Sum()));
        run.Click("BtnShop");
        int left = Prices.Sum();
        for (int i = 0; i < 20; i++)
        {
            // The price is read before the click, because buying blanks the label.
            Assert.Equal(Prices[i].ToString(), run.PriceLabel(i));
            run.Click($"BuyBtn{i}");
            left -= Prices[i];
            Assert.True(run.Profile.StoreObject[i], $"BuyBtn{i} did not buy prize {i}");
            Assert.Equal(left, run.Profile.GetPoint());
        }
        Assert.Equal("20", run.BadgeText);
        Assert.Equal(20, run.Plays(ContentNames.NewPrizeTag));
    }

    [Fact]
    public void Without_a_chosen_prize_the_purchase_is_prize_0_and_an_owned_prize_is_not_guarded_by_the_handler()
    {
        using var run = new MenuRun(MenuRun.Stored(points: 100, owned: [0]));
        // BuyItembtn charges the amount it is handed and does not look the price up: 100 - 40
        // leaves 60, although prize 0 is listed at 100. No ChangeIndex call came before it, so the
        // chosen prize is still 0.
        run.Menu.BuyItembtn(40);
        Assert.Equal(60, run.Profile.GetPoint());
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i == 0), run.Profile.StoreObject);
        Assert.Equal("1", run.BadgeText);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(20)]
    public void A_prize_number_the_shop_does_not_sell_takes_no_points(int prize)
    {
        // The numbers -1 and 20 lie just outside the valid range 0 to 19. With 500 points against
        // a price of 100, lack of money cannot be what stops the purchase.
        using var run = new MenuRun(MenuRun.Stored(points: 500));
        run.Menu.ChangeIndex(prize);
        run.Menu.BuyItembtn(100);
        Assert.Equal((500, 500), (run.Profile.GetPoint(), run.StoredPoints));
        Assert.Equal("0", run.BadgeText);
        Assert.Contains($"The shop has no prize number {prize}; nothing is bought", run.Log.Errors());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void The_badge_shows_the_count_of_new_prizes_and_hides_at_0_still_reading_the_number(int count, bool shown)
    {
        // The callback runs before MenuRun's first frame, so the label and the badge are set wrong
        // before the controller refreshes them.
        using var run = new MenuRun(MenuRun.Stored(badge: count), r =>
        {
            // What the scene shows before the refresh must not survive it.
            r.At("MenuCanvas/BtnPrizeBox/Badge/Count").GetComponent<TextLabel>()!.Text = "9";
            r.Badge.SetActive(!shown);
        });
        Assert.Equal(shown, run.Badge.ActiveSelf);
        Assert.Equal(count.ToString(), run.BadgeText);
    }

    [Fact]
    public void The_menu_reads_the_profile_a_moment_after_start_then_plays_its_sound_every_4_seconds()
    {
        var settings = MenuRun.Stored(points: 70);
        // One frame run inside the callback splits start-up in two: Start has happened, but the
        // label still shows 0 and not the stored 70. The three frames that MenuRun runs afterwards
        // bring the refresh.
        using var run = new MenuRun(settings, r =>
        {
            r.Host.Frame();
            // Start has run (banner asked for, controller registered); the refresh waits for the profile.
            Assert.Equal("Show", r.LastBannerCall);
            Assert.NotNull(TrainSoundController.instance(r.World));
            Assert.Equal("0", r.Balance);
        });
        Assert.Equal("70", run.Balance);
        var sound = run.Find("Menu").GetComponent<SoundSource>()!;
        Assert.Equal("menu.wav", sound.Clip);

        // The sound is due every 4 s: nothing by 3.9, the first by 4.1, and after 8 s more, at
        // 12.1, those of 8 and 12 have followed, making 3.
        run.Host.RunFor(3.9f);
        Assert.Equal(0, sound.PlayCount);
        run.Host.RunFor(0.2f);
        Assert.Equal(1, sound.PlayCount);
        run.Host.RunFor(8f);
        Assert.Equal(3, sound.PlayCount);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(7, false)]
    public void The_voice_switch_shows_the_stored_state_and_a_press_stores_it_without_touching_the_controller(int stored, bool on)
    {
        // Only a stored 1 counts as on. A value such as 7 shows the switch as off, yet the
        // controller keeps the raw number in its voice field.
        var settings = MenuRun.Stored();
        settings.SetInt(GameInfo.VoiceKey, stored);
        using var run = new MenuRun(settings);
        var voiceOn = run.At("MenuCanvas/SettingsPanel/Card/BtnVoiceOn");
        var voiceOff = run.At("MenuCanvas/SettingsPanel/Card/BtnVoiceOff");
        Assert.Equal((on, !on), (voiceOn.ActiveSelf, voiceOff.ActiveSelf));
        Assert.Equal(stored, run.Menu.voice);

        run.Click("BtnSettings");
        // The visible button shows the present state, so pressing BtnVoiceOn turns the voice off.
        // The press changes the setting, the volume and the two buttons together.
        run.Click(on ? "BtnVoiceOn" : "BtnVoiceOff");
        Assert.Equal(on ? 0 : 1, run.Settings.GetInt(GameInfo.VoiceKey, -1));
        Assert.Equal(on ? 0f : 1f, run.World.Audio.Volume);
        Assert.Equal((!on, on), (voiceOn.ActiveSelf, voiceOff.ActiveSelf));
        // The controller's field keeps the value it read at start; the current state has to be
        // taken from the settings.
        Assert.Equal(stored, run.Menu.voice);
    }

    [Fact]
    public void The_shop_closed_by_its_button_shows_the_banner_again_but_closed_by_the_back_key_leaves_it_hidden()
    {
        using var run = new MenuRun();
        run.Click("BtnShop");
        Assert.Equal("hide", run.LastBannerCall);
        run.Click("BtnCloseShop");
        Assert.False(run.At("MenuCanvas/BuyPanel").ActiveSelf);
        Assert.Equal("Show", run.LastBannerCall);

        run.Click("BtnShop");
        // The back key closes the panel without going through the close button's handler, and that
        // handler is what asks for the banner again.
        run.Host.PressKey(InputState.BackKey);
        Assert.False(run.At("MenuCanvas/BuyPanel").ActiveSelf);
        Assert.Equal("hide", run.LastBannerCall);
        // The press was spent on the shop, so it does not open the exit question as well.
        Assert.False(run.At("MenuCanvas/ExitPanel").ActiveSelf);
    }

    [Fact]
    public void The_back_key_closes_the_notice_before_the_shop_then_toggles_the_exit_question_whose_buttons_work()
    {
        // With 0 points the first purchase fails, which puts the notice on top of the open shop
        // and gives the back key two panels to work through.
        using var run = new MenuRun(MenuRun.Stored(points: 0));
        run.Click("BtnShop");
        run.Click("BuyBtn0");
        var notice = run.At("MenuCanvas/NoticePanel");
        var shop = run.At("MenuCanvas/BuyPanel");
        var exit = run.At("MenuCanvas/ExitPanel");

        // Each entry holds notice, shop and exit after one press. The first press closes the
        // notice, the second the shop, the third opens the exit question and the fourth closes it
        // again.
        var seen = new List<(bool, bool, bool)>();
        for (int press = 0; press < 4; press++)
        {
            run.Host.PressKey(InputState.BackKey);
            seen.Add((notice.ActiveSelf, shop.ActiveSelf, exit.ActiveSelf));
        }
        Assert.Equal([(false, true, false), (false, false, false), (false, false, true), (false, false, false)], seen);
        // The controller logs one line per back press, whatever that press went on to do.
        Assert.Equal(4, run.Log.Infos().Count(l => l == TrainSoundController.BackKeyLogLine));

        // A fifth press opens the question again, so that its cancel button has something to
        // close.
        run.Host.PressKey(InputState.BackKey);
        run.Click("BtnExitCancel");
        Assert.False(exit.ActiveSelf);
        var app = run.World.Services.Get<ApplicationHost>()!;
        run.Click("BtnSettings");
        // Leaving through the settings closes that panel and asks the exit question; the
        // application is told to quit only after BtnExitOk.
        run.Click("BtnLeave");
        Assert.False(run.At("MenuCanvas/SettingsPanel").ActiveSelf);
        Assert.False(app.QuitRequested);
        run.Click("BtnExitOk");
        Assert.True(app.QuitRequested);
    }

    [Fact]
    public void The_social_buttons_open_the_pages_of_the_settings_file_once_a_grown_up_passes_the_gate()
    {
        using var run = new MenuRun();
        // The click alone opens no page. The address reaches the launcher after GateAnswers has
        // passed the gate, and each button asks anew.
        run.Click("BtnFacebook");
        Assert.Empty(run.Opener.Opened);
        GateAnswers.Pass(run.World, run.Host);
        run.Click("BtnInstagram");
        GateAnswers.Pass(run.World, run.Host);
        var addresses = OutsideAddresses.Of(run.World)!;
        Assert.Equal([addresses.Facebook, addresses.Instagram], run.Opener.Opened.Select(u => u.AbsoluteUri));
        Assert.Contains(LoggedUrlLauncher.Prefix + addresses.Facebook, run.Log.Infos());
        Assert.Empty(run.Log.Errors());
    }

    /// <summary>A desktop where no program opens web pages: the opener fails, later and from another thread.</summary>
    private sealed class NoBrowser : IUrlLauncher
    {
        /// <summary>
        /// The failure is reported from a pool thread, as a real launcher's could be. Wait holds
        /// Open until the report has been made, so the test does not depend on timing.
        /// </summary>
        public void Open(Uri address, Action<string> failed) => Task.Run(() => failed("xdg-open ended with status 3")).Wait();
    }

    [Fact]
    public void A_social_page_no_program_can_open_is_said_on_screen_with_its_site()
    {
        using var run = new MenuRun();
        // The launcher is replaced before the click, so the request goes to the failing one.
        run.World.Services.Get<ApplicationHost>()!.Launcher = new NoBrowser();
        run.Click("BtnFacebook");
        GateAnswers.Pass(run.World, run.Host);
        // The failure came from another thread; a frame has to pass before the notice is looked
        // for on screen.
        run.Host.Frame();

        var notice = run.Find(PageNotOpenedNotice.ObjectName);
        var text = notice.GetComponentInChildren<TextLabel>()!.Text;
        // The notice is formatted with the site's host name alone, while the launcher's own
        // message goes to the error log.
        Assert.Equal(Runtime.Texts.Strings.For(run.World).Format(PageNotOpenedNotice.TextKey, "www.facebook.com"), text);
        Assert.StartsWith("No program on this computer opens web pages.", text);
        Assert.Contains(run.Log.Errors(), l => l.Contains("xdg-open ended with status 3", StringComparison.Ordinal));
    }

    [Fact]
    public void The_back_key_closes_the_grown_ups_gate_before_anything_and_opens_nothing()
    {
        using var run = new MenuRun();
        run.Click("BtnShare");
        var gate = run.At("Gate/GatePanel");
        Assert.True(gate.ActiveInHierarchy);

        // One press closes the gate and is used up by it: the exit question behind it stays
        // closed.
        run.Host.PressKey(InputState.BackKey);
        Assert.False(gate.ActiveSelf);
        Assert.False(run.At("MenuCanvas/ExitPanel").ActiveSelf);
    }

    [Fact]
    public void A_second_visit_to_the_menu_registers_its_new_controller_which_credits_reach()
    {
        using var run = new MenuRun(MenuRun.Stored(points: 30));
        // The first controller is kept to compare with the later one, since returning to the menu
        // must bring a new object.
        var first = run.Menu;
        run.Click("BtnPrizeBox");
        Assert.Equal(ContentNames.PrizeBoxScene, run.World.Scenes.CurrentSceneName);
        // Leaving the menu clears the registration, so code in other scenes gets null here and not
        // the controller of a scene that has gone.
        Assert.Null(TrainSoundController.instance(run.World));

        run.Click("BackButton");
        run.Host.Frames(2);
        Assert.Equal(ContentNames.MenuScene, run.World.Scenes.CurrentSceneName);
        Assert.NotSame(first, run.Menu);

        // A 200-point advert watched to its end, asked for on the new menu.
        run.Ads.Rewarded.IsReady = true;
        run.Host.Frame();
        run.Click("BtnAdd200");
        // The fake SDK reports the reward, and 30 + 200 = 230 must appear both on the new menu's
        // label and in the settings. A credit sent to the old controller would leave the label at
        // 30.
        run.Ads.Rewarded.RaiseReward();
        Assert.Equal("230", run.Balance);
        Assert.Equal(230, run.StoredPoints);
    }

    [Fact]
    public void The_balance_is_one_plain_number_beside_a_coin_and_no_other_label_writes_it()
    {
        // A negative balance is shown as it is, sign included, and is not raised to 0.
        using var run = new MenuRun(MenuRun.Stored(points: -15));
        Assert.Equal("-15", run.Balance);
        // No object carries the points tag, so the balance box is the one place to look for the
        // number.
        Assert.Null(run.World.FindByTag(ContentNames.PointsTag));
        Assert.Equal("icon_coin", run.At("MenuCanvas/BalanceBox/Coin").GetComponent<Image>()!.Picture);
        Assert.Empty(run.Log.Errors());
    }

    // ---- on a small scene of five back-key panels ----------------------------------------

    [Fact]
    public void The_back_key_closes_the_first_open_of_five_panels_one_a_press_then_toggles_the_exit_question()
    {
        // The controller's references are filled in by path while the scene is built; the exit
        // question and the five panels start inactive. The order of HidePanelWhenpreeBack is the
        // order in which the back key looks for an open panel.
        var objects = new List<Blueprint>
        {
            Obj("Profile", Comp<GameInfo>()),
            Obj("Exit").Inactive(),
            Obj("Menu", Comp<TrainSoundController>((c, ctx) =>
            {
                c.panelAreU = ctx.Path("Exit");
                c.HidePanelWhenpreeBack = Enumerable.Range(0, 5).Select(i => (SceneObject?)ctx.Path($"Panel{i}")).ToArray();
            })),
        };
        objects.AddRange(Enumerable.Range(0, 5).Select(i => Obj($"Panel{i}").Inactive()));
        var scene = new MemorySceneSource().AddScene("menu", objects.ToArray());
        using var world = new World(scene) { Settings = Runtime.Storage.StoredSettings.InMemory() };
        var host = new HeadlessHost(world);
        world.Scenes.LoadNow("menu");
        host.Frames(2);
        var menu = TrainSoundController.instance(world)!;
        // Opening panels 1 and 3 gives the pattern 01010, with gaps, so the search has to skip
        // closed panels before and between the open ones.
        menu.HidePanelWhenpreeBack[1]!.SetActive(true);
        menu.HidePanelWhenpreeBack[3]!.SetActive(true);

        var seen = new List<string>();
        for (int press = 0; press < 4; press++)
        {
            host.PressKey(Key.Escape);
            // Writes the state after each press as five digits, 1 for an open panel, plus " exit"
            // when the question is up. From 01010 the presses give 00010, then 00000, then the
            // exit question, then nothing open.
            seen.Add(string.Concat(menu.HidePanelWhenpreeBack.Select(p => p!.ActiveSelf ? "1" : "0")) + (menu.panelAreU!.ActiveSelf ? " exit" : ""));
        }
        Assert.Equal(["00010", "00000", "00000 exit", "00000"], seen);
    }
}
