/*
 * Runs the real game over in-memory settings and drives it by taps, keys and frames, then reads
 * the outcome from the world, the settings and the log. StartGame builds the game and Tap presses
 * a control by name. The level tests usually start in the menu and load the level directly, which
 * leaves the menu's profile in place; the last test starts in a level instead. Input and scene
 * changes need frames to take effect, so the frame calls between a tap and its check matter.
 */
using StarTrace.Game.Content;
using StarTrace.Game.Level;
using StarTrace.Game.Profile;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Input;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Storage;
using StarTrace.Runtime.Ui;

namespace StarTrace.Game.Tests.Content;

/// <summary>The real content files, played through the headless host the way a person would tap them.</summary>
public sealed class LevelContentTests
{
    private static readonly string ContentRoot = ContentSceneSource.FindContentRoot(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no content folder above the test binaries");

    /// <summary>
    /// The caller owns the returned world and disposes it. The settings are passed in so that a
    /// test can fill them beforehand or read them back afterwards.
    /// </summary>
    private static (World World, HeadlessHost Host, MemoryLogSink Log) StartGame(StoredSettings settings, string firstScene = GameSetup.FirstScene)
    {
        var game = new RealGame(firstScene, settings);
        return (game.World, game.Host, game.Log);
    }

    /// <summary>
    /// Fails at once when the control is missing or inactive, so the test stops at the tap and not
    /// at some later check.
    /// </summary>
    private static void Tap(HeadlessHost host, string control) =>
        Assert.True(host.Click(control), $"no active control named '{control}'");

    [Fact]
    public void The_menu_registers_the_profile_and_its_numbers_button_opens_the_numbers_screen()
    {
        var settings = StoredSettings.InMemory();
        // Stored before the game starts, so the balance box can show 120 only by reading the saved
        // points.
        settings.SetInt(GameInfo.PointsKey, 120);
        var (world, host, log) = StartGame(settings);
        using var _ = world;

        Assert.NotNull(GameInfo.Instance(world));
        host.Frames(2);
        Assert.Equal("120", world.FindByPath("MenuCanvas/BalanceBox/Points")!.GetComponent<TextLabel>()!.Text);

        Tap(host, "BtnNumbers");
        // The screen is read on a worker thread; frames go on until it is swapped in.
        host.RunUntilWithWorkers(() => world.Scenes.CurrentSceneName == ContentNames.NumberSelectScene);
        Assert.Equal(ContentNames.NumberSelectScene, world.Scenes.CurrentSceneName);

        // Checked again after the swap: the profile must outlive the menu scene that registered
        // it.
        Assert.NotNull(GameInfo.Instance(world));
        Assert.Empty(log.Errors());
    }

    [Fact]
    public void In_the_demo_level_the_step_button_fills_the_bar_and_the_fifth_step_ends_the_level()
    {
        var (world, host, log) = StartGame(StoredSettings.InMemory());
        using var _ = world;
        world.Scenes.LoadNow(ContentNames.DemoLevelScene);
        host.Frames(12);

        var gc = GameController.Instance(world)!;
        var slider = world.FindByName(ContentNames.Slider)!.GetComponent<Slider>()!;
        // The level starts with 30 seconds on its clock, which the time-out test relies on.
        Assert.Equal("30", gc.TimerText!.Text);
        Assert.NotNull(gc.SFX);
        Assert.Same(slider, gc.Sd);
        var panel = world.FindByName(ContentNames.PanelCopy)!;
        Assert.Same(world.FindByName(ContentNames.Canvas), panel.Parent);
        Assert.Contains(panel.Children, c => c.Name == ContentNames.ExitButton);

        // Five steps of 0.2 fill the bar to 1. The end object is checked before each tap, so it
        // must still be inactive after the fourth and only the fifth may show it. The slider is
        // compared to four decimals because 0.2 has no exact float value.
        for (int step = 1; step <= 5; step++)
        {
            Assert.False(gc.lastPoint!.ActiveSelf);
            Tap(host, "StepButton");
            Assert.Equal(step * 0.2f, slider.Value, 4);
        }
        Assert.True(gc.lastPoint!.ActiveInHierarchy);
        // The firework is a copy made from its template, told apart by the suffix on its name.
        Assert.NotNull(world.FindByName(ContentNames.FireworkTemplate + ContentNames.CopySuffix));
        Assert.Contains("You Win ", log.Infos());
        Assert.Empty(log.Errors());
    }

    [Fact]
    public void The_level_buttons_pause_mute_and_leave_for_the_menu()
    {
        var settings = StoredSettings.InMemory();
        var (world, host, log) = StartGame(settings);
        using var _ = world;
        world.Scenes.LoadNow(ContentNames.DemoLevelScene);
        host.Frames(6);
        var gc = GameController.Instance(world)!;

        Tap(host, ContentNames.SettingsButton);
        Assert.True(gc.pause);
        // The paused level lies under its veil; its one big play button resumes it.
        Tap(host, "BtnResume");
        Assert.False(gc.pause);

        Tap(host, "VoiceOn");
        Assert.Equal(0f, world.Audio.Volume);
        // The default of -1 tells a stored 0 from a setting that was never written.
        Assert.Equal(0, settings.GetInt(GameInfo.VoiceKey, -1));
        // The two voice buttons replace each other: once one is tapped it can no longer be found,
        // and the other takes its place.
        Assert.Null(world.FindByName("VoiceOn"));
        Tap(host, "VoiceOff");
        Assert.Equal(1f, world.Audio.Volume);
        Assert.Null(world.FindByName("VoiceOff"));

        // The key is only queued by this call; the following frame reads it and leaves the level.
        host.PressKey(InputState.BackKey);
        host.Frame();
        Assert.Equal(ContentNames.MenuScene, world.Scenes.CurrentSceneName);
        Assert.Null(GameController.Instance(world));
        Assert.Empty(log.Errors());
    }

    [Theory]
    [InlineData("BtnRestart", ContentNames.DemoLevelScene)]
    [InlineData("BtnLevels", ContentNames.LetterSelectScene)]
    public void The_level_screen_plays_again_or_returns_to_its_level_select_screen(string button, string scene)
    {
        var (world, host, log) = StartGame(StoredSettings.InMemory());
        using var _ = world;
        world.Scenes.LoadNow(ContentNames.DemoLevelScene);
        host.Frames(12);
        // Kept to show that the level was really torn down. After a restart the scene name is the
        // same as before, so the name alone would prove nothing.
        var before = GameController.Instance(world)!;
        // Some progress is made first, so that the zero counter after a restart has to come from a
        // fresh level.
        Tap(host, "StepButton");

        Tap(host, button);
        host.Frame();

        Assert.Equal(scene, world.Scenes.CurrentSceneName);
        Assert.False(before.IsAlive);
        if (scene == ContentNames.DemoLevelScene) Assert.Equal(0, GameController.Instance(world)!.GetCounter());
        Assert.Empty(log.Errors());
    }

    [Fact]
    public void The_demo_level_times_out_into_the_level_end_object()
    {
        var (world, host, _) = StartGame(StoredSettings.InMemory());
        using var __ = world;
        world.Scenes.LoadNow(ContentNames.DemoLevelScene);
        // Longer frames keep the run short: 31 seconds take about 310 frames. That is one second
        // more than the clock holds, so the text must also stop at "0" and not run below it.
        host.FrameTime = 0.1f;

        host.RunFor(31f);
        var gc = GameController.Instance(world)!;
        Assert.True(gc.lastPoint!.ActiveInHierarchy);
        Assert.Equal("0", gc.TimerText!.Text);
    }

    [Fact]
    public void A_level_started_as_the_first_scene_brings_its_own_profile_so_progress_shows()
    {
        // Starting in the level skips the menu, which otherwise registers the profile.
        var (world, host, log) = StartGame(StoredSettings.InMemory(), "Number1");
        using var _ = world;
        host.Frame();

        Assert.NotNull(GameInfo.Instance(world));
        var gc = GameController.Instance(world)!;
        // Each point is worth an equal share of the bar, so a level of 5 points would step by 0.2.
        // Exact comparison works because both sides come from the same float division, and one
        // step from an empty bar lands on Step itself.
        Assert.Equal(1f / gc.TotalPoint, gc.Step);
        gc.AddCounter();
        Assert.Equal(gc.Step, gc.Sd!.Value);
        Assert.Empty(log.Errors());
    }
}
