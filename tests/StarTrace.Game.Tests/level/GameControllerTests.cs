/*
 * Checks the level controller's rules: countdown, pause, step and miss counts, level end, restart,
 * advertisements, back key and voice switch. Most tests build a LevelRun, arrange its state before
 * the first frame, because the controller's start reads it there, and then advance frame by frame
 * and look at the label, the slider and the level-end object. Order matters to the frame: a
 * restart takes one frame to reload and a second for the new level to start. SettingsBtn toggles
 * the pause, so tests call it in pairs to stop and resume the clock.
 */
using System.Numerics;
using StarTrace.Game.Content;
using StarTrace.Game.Level;
using StarTrace.Game.Platform;
using StarTrace.Game.Profile;
using StarTrace.Game.Services;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Input;
using StarTrace.Runtime.Scenes;

namespace StarTrace.Game.Tests.Level;

public sealed class GameControllerTests
{
    /// <summary>
    /// Halves go to the even neighbour, so 28.5 gives 28 but 29.5 gives 30. Values from -0.5 up to
    /// zero round to negative zero, which must still be shown as a plain 0.
    /// </summary>
    [Theory]
    [InlineData(28.5f, "28")]
    [InlineData(29.5f, "30")]
    [InlineData(12.4f, "12")]
    [InlineData(-0.3f, "0")]
    [InlineData(-0.5f, "0")]
    [InlineData(0.5f, "0")]
    [InlineData(1.5f, "2")]
    [InlineData(29.98f, "30")]
    public void The_countdown_label_rounds_halves_to_even_and_shows_no_minus_zero(float seconds, string shown)
    {
        Assert.Equal(shown, GameController.FormatSeconds(seconds));
    }

    [Fact]
    public void The_first_frame_shows_thirty_and_time_is_up_only_in_the_frame_after_the_timer_drops_below_zero()
    {
        using var run = new LevelRun();
        run.Host.Frame();
        // The first frame already takes its time off the clock, yet the label still rounds to 30.
        Assert.Equal(30f - run.Host.FrameTime, run.Controller.Timer);
        Assert.Equal("30", run.Label);

        // Time is up only strictly below zero: a countdown held at 0 is not over.
        run.Controller.SettingsBtn();
        // Set while paused, so the frame subtracts nothing and the timer is exactly 0 when it is
        // tested.
        run.Controller.Timer = 0f;
        run.Host.Frame();
        Assert.False(run.LevelEnd.ActiveSelf);
        run.Controller.SettingsBtn();

        // The label shows the time after this frame's subtraction: 10.52 s less 1/16 s reads 10, not 11.
        run.Host.FrameTime = 1f / 16f;
        run.Controller.Timer = 10.52f;
        run.Host.Frame();
        Assert.Equal("10", run.Label);

        // 0.05 less 0.0625 leaves -0.0125. The test for time up comes before the subtraction, so
        // this frame only shows 0 and the next one ends the level.
        run.Controller.Timer = 0.05f;
        run.Host.Frame();
        Assert.True(run.Controller.Timer < 0f);
        Assert.Equal("0", run.Label);
        Assert.False(run.LevelEnd.ActiveSelf);

        // A marker text: if it survives the frame, the controller wrote no label once time was up.
        run.Controller.TimerText!.Text = "untouched";
        float timedOut = run.Controller.Timer;
        run.Host.Frame();
        Assert.True(run.LevelEnd.ActiveSelf);
        Assert.Equal(timedOut, run.Controller.Timer);
        Assert.Equal("untouched", run.Label);

        // Timed out is tested before the pause: hiding the level-end object or pausing does not hold it off.
        run.LevelEnd.SetActive(false);
        run.Controller.SettingsBtn();
        run.Host.Frame();
        // The level-end object is switched on again in every frame with the timer below zero, not
        // just in the first.
        Assert.True(run.LevelEnd.ActiveSelf);

        // Extra time from a reward resumes the countdown.
        run.Controller.SettingsBtn();
        run.Controller.Timer = 15f;
        run.Host.Frame();
        // 15 less 0.0625 is 14.9375, which the label rounds to 15.
        Assert.Equal(15f - 1f / 16f, run.Controller.Timer);
        Assert.Equal("15", run.Label);
    }

    [Fact]
    public void Pausing_freezes_the_countdown_and_its_label_but_steps_still_complete_the_level()
    {
        using var run = new LevelRun();
        run.Host.Frames(5);
        run.Controller.SettingsBtn();
        float frozen = run.Controller.Timer;
        // Replacing the text shows that a paused frame doesn't write the label at all, where an
        // unchanged number would prove less.
        run.Controller.TimerText!.Text = "frozen";

        run.Host.Frames(30);
        Assert.Equal(frozen, run.Controller.Timer);
        Assert.Equal("frozen", run.Label);

        // The pause holds only the clock; reported steps still count and end the level.
        for (int i = 0; i < run.Controller.TotalPoint; i++) run.Controller.AddCounter();
        Assert.True(run.LevelEnd.ActiveSelf);

        run.Controller.SettingsBtn();
        run.Host.Frame();
        Assert.True(run.Controller.Timer < frozen);
    }

    [Fact]
    public void The_level_completes_on_the_step_equal_to_the_total_only()
    {
        using var run = new LevelRun();
        // Set before the first frame, because the start works out from the total how far one step
        // moves the bar: 1 / 5 = 0.2.
        run.Controller.TotalPoint = 5;
        run.Host.Frame();

        // "You Win " at the count equal to the total, and not again at the count beyond it.
        for (int i = 0; i < 6; i++) run.Controller.AddPointToCounter();
        // There are two separate counts. AddPointToCounter only writes the message on reaching the
        // total; the level end, the bar and the firework hang on AddCounter.
        Assert.Equal(new[] { "You Win " }, run.Log.Infos().Where(l => l.StartsWith("You Win", StringComparison.Ordinal)));
        Assert.False(run.LevelEnd.ActiveSelf);

        // steps reported so far, progress, level-end object active, firework copies
        var expected = new (int Steps, float Progress, bool Ended, int Fireworks)[]
        {
            (1, 0.2f, false, 0), (2, 0.4f, false, 0), (3, 0.6f, false, 0), (4, 0.8f, false, 0), (5, 1f, true, 1), (6, 1f, false, 1),
        };
        foreach (var e in expected)
        {
            // Whatever hides the level-end object after the end, a further step must not bring it back.
            if (e.Steps == 6) run.LevelEnd.SetActive(false);
            run.Controller.AddCounter();

            Assert.Equal(e.Steps, run.Controller.GetCounter());
            // Compared to four decimals, since the bar adds up float steps. The sixth step leaves
            // it at 1.
            Assert.Equal(e.Progress, run.Progress, 4);
            Assert.True(e.Ended == run.LevelEnd.ActiveSelf, $"after step {e.Steps}");
            Assert.Equal(e.Fireworks, run.Fireworks);
        }
        var firework = run.World.FindByName(ContentNames.FireworkTemplate + ContentNames.CopySuffix)!;
        Assert.Null(firework.Parent);
        // AddCounter has passed the total by now as well, and must not have written the message a
        // second time.
        Assert.Single(run.Log.Infos(), l => l == "You Win ");
    }

    [Fact]
    public void Misses_are_counted_and_logged_with_their_new_count()
    {
        using var run = new LevelRun();
        run.Host.Frame();

        run.Controller.AddLosePoint();
        run.Controller.AddLosePoint();

        Assert.Equal(2, run.Controller.LosePoint);
        Assert.Equal(new[] { "1", "2" }, run.Log.Infos().Where(l => l is "1" or "2"));
    }

    [Fact]
    public void A_total_below_one_is_reported_and_played_as_a_one_step_level()
    {
        using var run = new LevelRun();
        // A total of 0 would leave no step to finish on; the start logs an error and then plays
        // with a total of one, so the first step fills the bar.
        run.Controller.TotalPoint = 0;
        run.Host.Frame();

        Assert.Contains(run.Log.Errors(), l => l.Contains("TotalPoint", StringComparison.Ordinal));
        run.Controller.AddCounter();
        Assert.True(run.LevelEnd.ActiveSelf);
        Assert.Equal(1f, run.Progress);
    }

    /// <summary>
    /// Notes in each frame the names of the panel copy's children, joined by commas, or "-" while
    /// there is no copy.
    /// </summary>
    private sealed class PanelWatcher : Component
    {
        public readonly List<string> Seen = new();

        protected override void OnFrame()
        {
            var panel = World.FindByName(ContentNames.PanelCopy);
            Seen.Add(panel == null ? "-" : string.Join(",", panel.Children.Select(c => c.Name)));
        }
    }

    [Fact]
    public void The_canvas_children_move_into_the_panel_copy_one_per_frame_in_order_keeping_their_local_placement()
    {
        using var world = new World();
        world.Templates.Add(new Blueprint { Name = ContentNames.PanelTemplate, Placement = new Placement(new Vector3(50, 60, 0), 0, Vector3.One) });
        var host = new HeadlessHost(world);
        var canvas = world.CreateObject(ContentNames.Canvas);
        world.CreateObject("A", canvas);
        world.CreateObject("B", canvas).LocalPosition = new Vector3(10, 20, 0);
        world.CreateObject("C", canvas).SetActive(false);
        world.CreateObject("Level").AddComponent<GameController>();
        var watcher = world.CreateObject("Watcher").AddComponent<PanelWatcher>();

        host.Frames(4);

        // The copy is made and A moved within the first frame. The fourth frame changes nothing,
        // and C moves although it is inactive.
        Assert.Equal(new[] { "A", "A,B", "A,B,C", "A,B,C" }, watcher.Seen);
        // The copy hangs under the same canvas and must not be moved into itself, so it is the one
        // child left.
        var panel = Assert.Single(canvas.Children);
        Assert.Equal(ContentNames.PanelCopy, panel.Name);
        Assert.Equal(new Vector3(50, 60, 0), panel.LocalPosition);
        // Local positions are kept, so B moves along with the panel: seen from the canvas it now
        // lies at (10 + 50, 20 + 60) = (60, 80).
        Assert.Equal(new Vector3(10, 20, 0), panel.Find("B")!.LocalPosition);
        Assert.False(panel.Find("C")!.ActiveSelf);
    }

    [Fact]
    public void Restart_reloads_the_level_and_everything_starts_afresh()
    {
        using var run = new LevelRun();
        run.Host.Frames(10);
        var first = run.Controller;
        first.AddCounter();
        first.AddCounter();
        first.AddPointToCounter();
        first.AddLosePoint();
        // Paused on purpose, so that the new level running unpaused shows that the pause is not
        // carried over.
        first.SettingsBtn();

        first.Restart();
        run.Host.Frame();   // the reload happens at the end of this frame
        Assert.False(first.IsAlive);
        run.Host.Frame();   // the new level starts and counts once

        var again = run.Controller;
        Assert.NotSame(first, again);
        Assert.Equal((0, 0, 0), (again.Counter, again.PointCounter, again.LosePoint));
        Assert.False(again.pause);
        Assert.Equal(30f - run.Host.FrameTime, again.Timer);
        Assert.Equal(0f, run.Progress);
        Assert.False(again.lastPoint!.ActiveSelf);
        // The profile outlives the reload and has counted both level starts.
        Assert.Equal(2, GameInfo.Instance(run.World)!.AdsCount);
    }

    [Fact]
    public void Interstitials_come_after_more_than_five_level_starts_once_one_is_loaded()
    {
        using var run = new LevelRun();
        var sdk = new FakeAdSdk();
        // Registered before the advertising component is added, so that the component can find it
        // when it starts.
        run.World.Services.Add<IAdvertisingSdk>(sdk);
        run.World.CreateObject("Ads").AddComponent<Admop>();

        // level start, interstitial loaded at that start, shows so far, count after the start
        var expected = new (int Start, bool Loaded, int Shows, int Count)[]
        {
            (1, true, 0, 1), (2, true, 0, 2), (3, true, 0, 3), (4, true, 0, 4), (5, true, 0, 5),
            (6, false, 0, 6), (7, false, 0, 7), (8, true, 1, 0), (9, true, 1, 1),
        };
        foreach (var e in expected)
        {
            if (e.Start > 1)
            {
                run.Controller.Restart();
                run.Host.Frame();
            }
            // The service starts with the first level, after it: its interstitial exists from the second start on.
            if (sdk.Ads.Count > 0) sdk.Interstitial.IsReady = e.Loaded;
            // The new level starts in this frame and asks for the interstitial then, so readiness
            // is set after the reload and before this call. With none loaded the count goes on to
            // 6 and 7; start 8 shows one and returns it to 0.
            run.Host.Frame();

            // Summed over all interstitials handed out, so the total holds even if a shown one is
            // replaced by a new object.
            int shows = sdk.Ads.Where(a => a.Kind == "interstitial").Sum(a => a.Shows);
            Assert.True(e.Shows == shows, $"start {e.Start}: {shows} shows");
            Assert.True(e.Count == GameInfo.Instance(run.World)!.AdsCount, $"start {e.Start}: count {GameInfo.Instance(run.World)!.AdsCount}");
            Assert.Equal(e.Start, sdk.Banner.Shows);
        }
    }

    /// <summary>
    /// Only presence and activity decide. An exit button that is not interactable is still the one
    /// clicked, an inactive or missing one gives way to the settings button, and with both missing
    /// nothing is clicked.
    /// </summary>
    [Theory]
    [InlineData("active", "active", ContentNames.ExitButton)]
    [InlineData("not interactable", "active", ContentNames.ExitButton)]
    [InlineData("inactive", "active", ContentNames.SettingsButton)]
    [InlineData("missing", "active", ContentNames.SettingsButton)]
    [InlineData("missing", "missing", null)]
    [InlineData("active", "missing", ContentNames.ExitButton)]
    public void The_back_key_clicks_the_exit_button_before_the_settings_button(string exit, string settings, string? clicked)
    {
        using var run = new LevelRun();
        Arrange(ContentNames.ExitButton, exit);
        Arrange(ContentNames.SettingsButton, settings);
        run.Host.Frame();

        run.Host.PressKey(InputState.BackKey);
        run.Host.Frame();

        Assert.Equal(clicked == null ? Array.Empty<string>() : new[] { clicked }, run.Clicks);

        void Arrange(string name, string state)
        {
            var obj = run.World.FindByName(name)!;
            // The state "active" has no case, because the scene builds its buttons active already.
            switch (state)
            {
                case "not interactable": obj.GetComponent<Runtime.Ui.Button>()!.Interactable = false; break;
                case "inactive": obj.SetActive(false); break;
                case "missing": run.World.Destroy(obj); break;
            }
        }
    }

    /// <summary>
    /// Only 1 means on. A stored 2 shows the off button, but the controller keeps the value as it
    /// is.
    /// </summary>
    [Theory]
    [InlineData(1, "VoiceOn")]
    [InlineData(0, "VoiceOff")]
    [InlineData(2, "VoiceOff")]
    public void The_voice_button_matching_the_stored_switch_is_shown(int voice, string shown)
    {
        using var run = new LevelRun(voice: voice);
        run.Host.Frame();

        Assert.Equal(new[] { shown }, run.Controller.voiceBtn.Where(b => b!.ActiveSelf).Select(b => b!.Name));
        Assert.Equal(voice, run.Controller.voice);
    }

    /// <summary>
    /// Slot 0 is the on button and slot 1 the off button. A button missing from the array is left
    /// as built, that is, shown: with only the on button and voice 0, the on button is hidden and
    /// the off button stays visible.
    /// </summary>
    [Theory]
    [InlineData("none", 1, true, true)]
    [InlineData("on button only", 1, true, true)]
    [InlineData("on button only", 0, false, true)]
    [InlineData("off button only", 0, true, true)]
    [InlineData("off button only", 1, true, false)]
    public void A_scene_missing_voice_buttons_switches_the_ones_it_has_and_still_finishes_the_start(string shape, int voice, bool onShown, bool offShown)
    {
        using var run = new LevelRun(voice: voice);
        var on = run.World.FindByName("VoiceOn")!;
        var off = run.World.FindByName("VoiceOff")!;
        run.Controller.voiceBtn = shape switch
        {
            "none" => null!,
            "on button only" => new SceneObject?[] { on },
            _ => new SceneObject?[] { null, off },
        };
        run.Host.Frame();

        Assert.Equal((onShown, offShown), (on.ActiveSelf, off.ActiveSelf));
        // A step size of 0 would mean that the start broke off at the missing buttons.
        Assert.Equal(0.1f, run.Controller.Step);
        Assert.Empty(run.Log.Errors());
    }

    [Fact]
    public void Setting_the_voice_stores_it_and_sets_the_volume()
    {
        using var run = new LevelRun(voice: 1);
        run.Host.Frame();

        run.Controller.setVoice(0);
        // The default of -1 tells a key that was never written from a stored 0.
        Assert.Equal((0, 0f), (run.Settings.GetInt(GameInfo.VoiceKey, -1), run.World.Audio.Volume));
        run.Controller.setVoice(1);
        Assert.Equal((1, 1f), (run.Settings.GetInt(GameInfo.VoiceKey, -1), run.World.Audio.Volume));
    }

    [Fact]
    public void Without_a_profile_the_level_counts_down_and_completes_but_the_progress_bar_stays_empty()
    {
        using var run = new LevelRun(withProfile: false);
        run.Host.Frame();

        // The step size stays 0 without a profile, so each step adds nothing to the bar, while the
        // level end goes by the count and still comes.
        Assert.Equal(0f, run.Controller.Step);
        Assert.All(run.Controller.voiceBtn, b => Assert.True(b!.ActiveSelf));
        for (int i = 0; i < run.Controller.TotalPoint; i++) run.Controller.AddCounter();
        Assert.Equal(0f, run.Progress);
        Assert.True(run.LevelEnd.ActiveSelf);
        Assert.Equal("30", run.Label);
        run.Controller.setVoice(0);
        // With no profile to carry the switch, setting the voice leaves the volume alone.
        Assert.Equal(1f, run.World.Audio.Volume);
    }

    [Fact]
    public void A_second_controller_removes_only_itself_and_a_controller_counts_as_absent_once_its_scene_is_gone()
    {
        using var run = new LevelRun();
        var first = run.Controller;
        var secondObject = run.World.CreateObject("Second");
        var second = secondObject.AddComponent<GameController>();

        Assert.Same(first, GameController.Instance(run.World));
        // The second controller is gone as soon as it is added, before any frame, and the object
        // that carried it stays.
        Assert.False(second.IsAlive);
        Assert.True(secondObject.IsAlive);

        run.World.Destroy(first.Object);
        Assert.Null(GameController.Instance(run.World));
    }
}
