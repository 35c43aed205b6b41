/*
 * Runs GameInfo, the player's profile component, in a small headless world and checks points,
 * prizes, voice, the run counter and the pause on hiding. Run builds a one-scene world over given
 * settings, registers counting services, loads the scene and plays one frame, so a test starts
 * with a profile that has already started up. Tests that look at what survives a restart use a
 * settings file in a temporary folder and open it again for every run; the others share one
 * in-memory store between the test and the profile.
 */
using System.Text.Json;
using StarTrace.Game.Content;
using StarTrace.Game.Profile;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Storage;
using StarTrace.Runtime.Ui;
using StarTrace.Tests.Shared;
using static StarTrace.Game.Tests.Support.Build;

namespace StarTrace.Game.Tests.Profile;

public sealed class GameInfoTests
{
    /// <summary>One run of the program over <paramref name="settings"/>: a first scene holding the profile and a points label.</summary>
    private sealed class Run : TestWorld
    {
        public readonly CountingStoreReview Review = new();
        public readonly CountingScreenSleep Screen = new();

        /// <summary>
        /// Both services are registered before the scene loads, so the profile can already find
        /// them when it starts in the load or the frame that follows.
        /// </summary>
        public Run(StoredSettings settings, bool withLabel = true) : base(FirstScene(withLabel), settings)
        {
            World.Services.Add<Platform.IStoreReview>(Review);
            World.Services.Add<Platform.IScreenSleep>(Screen);
            World.Scenes.LoadNow(ContentNames.MenuScene);
            Host.Frame();
        }

        private static MemorySceneSource FirstScene(bool withLabel)
        {
            var scene = new List<Blueprint> { Obj("Profile", Comp<GameInfo>()) };
            if (withLabel) scene.Add(Obj("PointsLabel", Comp<TextLabel>()).Tagged(ContentNames.PointsTag));
            return new MemorySceneSource().AddScene(ContentNames.MenuScene, scene.ToArray());
        }

        /// <summary>
        /// Looked up on every use, so after a reload or a destroyed profile it gives the instance
        /// now registered, and it throws rather than returning null.
        /// </summary>
        public GameInfo Profile => GameInfo.Instance(World) ?? throw new InvalidOperationException("no profile registered");

        /// <summary>
        /// Null when the scene was built without the tagged label, which the unlabelled points test
        /// expects.
        /// </summary>
        public string? Label => World.FindByTag(ContentNames.PointsTag)?.GetComponent<TextLabel>()?.Text;
    }

    private static StoredSettings NewSettings() => StoredSettings.InMemory();

    /// <summary>The settings file in <paramref name="folder"/> as a new run of the program finds it.</summary>
    private static StoredSettings OpenFile(TempFolder folder) => StoredSettings.Open(folder.Path, new Log());

    /// <summary>Each entry of the settings file as "key kind value", in key order.</summary>
    private static string[] StoredEntries(TempFolder folder)
    {
        // An entry is an object with a single property whose name is the kind, and Single throws
        // if there are more or none. The ordinal sort puts capitals before small letters, so voice
        // comes after ReviewCounter.
        using var file = JsonDocument.Parse(File.ReadAllBytes(folder.File(StoredSettings.FileName)));
        return file.RootElement.EnumerateObject()
            .Select(e => (e.Name, Value: e.Value.EnumerateObject().Single()))
            .Select(e => $"{e.Name} {e.Value.Name} {e.Value.Value}")
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    [Fact]
    public void Each_run_counts_towards_the_review_prompt_which_comes_every_fifth_run()
    {
        using var folder = new TempFolder();
        // run, value logged before counting, value stored after, review requested
        var expected = new (int Run, int Logged, int Stored, int Reviews)[]
        {
            (1, 0, 1, 0), (2, 1, 2, 0), (3, 2, 3, 0), (4, 3, 4, 0), (5, 4, 0, 1), (6, 0, 1, 0),
        };
        // Every pass is a new run with its own world and review counter, and just the folder
        // carries over. Run 5 reads 4, requests a review and stores 0, so run 6 starts again from
        // 0.
        foreach (var e in expected)
        {
            var settings = OpenFile(folder);
            using var run = new Run(settings);

            Assert.Contains($"{e.Logged} <=ReviewCounter", run.Log.Infos());
            // A fresh open reads what has reached the disk, not what the run holds in memory. The
            // default of -1 tells a missing count from the stored 0 of run 5.
            Assert.Equal(e.Stored, OpenFile(folder).GetInt(GameInfo.ReviewCounterKey, -1));
            Assert.True(e.Reviews == run.Review.Requests, $"run {e.Run}: {run.Review.Requests} review requests");
            Assert.Equal(1, run.Screen.Calls);
            Assert.False(GameInfo.mJustOneTime(run.World));
        }
    }

    /// <summary>A start after the profile's, in the same first frame: it earns points, or destroys the profile.</summary>
    private sealed class FirstFrameEvent : Component
    {
        /// <summary>
        /// True destroys the profile during its first frame; false makes it earn 50 points instead.
        /// </summary>
        public bool DestroyProfile;

        protected override void OnStart()
        {
            var profile = GameInfo.Instance(World)!;
            if (DestroyProfile) World.Destroy(profile.Object);
            else profile.AddPoint(50);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_run_count_is_stored_once_the_first_frame_is_drawn_keeping_every_save_made_before_it_and_after(bool destroyProfile)
    {
        using var folder = new TempFolder();
        // Run is not used here because its constructor already plays the first frame, and this
        // test has to watch that frame being drawn.
        using var run = new TestWorld(new MemorySceneSource().AddScene(ContentNames.MenuScene, Obj("Profile", Comp<GameInfo>())), OpenFile(folder));
        run.World.Scenes.LoadNow(ContentNames.MenuScene);
        // Added after the scene is loaded, so that its start comes after the profile's and finds
        // it registered.
        run.World.CreateObject("Event").AddComponent(new FirstFrameEvent { DestroyProfile = destroyProfile });
        var atRender = new List<int>();
        // The probe opens the file while the frame is being rendered, where -1 means that no count
        // is on disk yet.
        var renderer = new RenderProbe(() => atRender.Add(OpenFile(folder).GetInt(GameInfo.ReviewCounterKey, -1)));

        run.Host.Loop.RunFrame(run.Host.FrameTime, renderer);

        // The first frame did not wait for the disk; right after it the count is there, beside what was saved in it.
        Assert.Equal([-1], atRender);
        Assert.Equal(1, OpenFile(folder).GetInt(GameInfo.ReviewCounterKey, -1));
        // With the profile destroyed no points were earned, so the key is missing and reads as 0.
        // Otherwise the 50 points saved during the frame must survive the later write of the
        // count.
        Assert.Equal(destroyProfile ? 0 : 50, OpenFile(folder).GetInt(GameInfo.PointsKey));
        if (destroyProfile) return;
        // A later save writes over the count's write, never under it.
        run.Host.Frame();
        GameInfo.Instance(run.World)!.AddPoint(20);
        Assert.Equal(["Points int 70", "ReviewCounter int 1", "voice int 1"], StoredEntries(folder));
    }

    private sealed class RenderProbe(Action atRender) : IFrameRenderer
    {
        public void Render(World world) => atRender();
    }

    [Fact]
    public void A_first_run_stores_voice_on_and_starts_with_no_points_and_no_prizes()
    {
        using var folder = new TempFolder();
        using var run = new Run(OpenFile(folder));
        var settings = OpenFile(folder);

        Assert.Equal(1, settings.GetInt(GameInfo.VoiceKey, -1));
        Assert.Equal(1, run.Profile.voice);
        Assert.Equal(1f, run.World.Audio.Volume);
        Assert.Equal(0, run.Profile.GetPoint());
        Assert.Equal("Points : 0", run.Label);
        Assert.Equal(new bool[20], run.Profile.StoreObject);
        // Prizes are written on a purchase, not at start-up, so a first run leaves the key absent
        // even though the profile already holds twenty false flags.
        Assert.False(settings.HasKey(GameInfo.StoreObjectKey));
        Assert.True(run.World.FindByName("Profile")!.KeptAcrossLoads);
    }

    [Fact]
    public void A_stored_profile_is_read_back_on_the_next_run()
    {
        using var folder = new TempFolder();
        // The first run is disposed before the file is inspected and opened again, so the second
        // run depends on stored values alone. Points come to 250 - 70 = 180.
        using (var first = new Run(OpenFile(folder)))
        {
            first.Profile.AddPoint(250);
            first.Profile.DepositPoint(70);
            first.Profile.ChangeStroeObject(7);
            first.Profile.ChangeStroeObject(19);
            first.Profile.PrizeNotinfication = 2;
            first.Profile.saveNotification();
            first.Profile.voice = 0;
            first.Profile.saveVoicState();
        }
        // Under the keys and in the kinds the files of earlier versions hold, and nothing else.
        Assert.Equal(
            ["Points int 180", "PrizeNotinfication int 2", "ReviewCounter int 1", "StoreObject text AhQAAACAAAg=", "voice int 0"],
            StoredEntries(folder));
        using var second = new Run(OpenFile(folder));

        Assert.Equal(180, second.Profile.GetPoint());
        Assert.Equal("Points : 180", second.Label);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i is 7 or 19), second.Profile.StoreObject);
        Assert.Equal(2, second.Profile.PrizeNotinfication);
        Assert.Equal(0, second.Profile.voice);
        // The stored voice of 0 must reach the audio volume at start-up, without a call to
        // saveVoicState.
        Assert.Equal(0f, second.World.Audio.Volume);
        Assert.Empty(second.Log.Errors());
    }

    [Fact]
    public void A_second_profile_in_a_reloaded_scene_removes_itself_and_reads_nothing_again()
    {
        var settings = NewSettings();
        using var run = new Run(settings);
        var first = run.Profile;
        first.AddPoint(40);
        // Changed behind the profile's back: a second read would pick this up.
        settings.SetInt(GameInfo.PointsKey, 999);

        // Load is followed by frames to let the scene change and the duplicate's removal take
        // place. The first profile is kept across loads, so it meets the copy from the reloaded
        // scene.
        run.World.Scenes.Load(ContentNames.MenuScene);
        run.Host.Frames(3);

        Assert.Same(first, GameInfo.Instance(run.World));
        Assert.Equal(40, first.GetPoint());
        var profiles = run.World.Roots.Where(o => o.Name == "Profile").ToList();
        // The duplicate removes its component but not its object, so two objects named Profile
        // remain and one of them holds a GameInfo.
        Assert.Equal(2, profiles.Count);
        Assert.Single(profiles, o => o.GetComponent<GameInfo>() != null);
        Assert.Single(run.Log.Infos(), l => l.EndsWith(" <=ReviewCounter", StringComparison.Ordinal));
        Assert.Equal(1, settings.GetInt(GameInfo.ReviewCounterKey));
    }

    [Fact]
    public void A_damaged_prize_array_leaves_the_prizes_unowned_until_the_next_purchase_writes_over_it()
    {
        var settings = NewSettings();
        // Apart from its first byte, 5 where the codec's tag is 2, the block is well formed with
        // count 20 and all flags set. A reader that ignored the tag would hand out every prize.
        var damaged = Convert.ToBase64String(new byte[] { 5, 20, 0, 0, 0, 0xFF, 0xFF, 0x0F });
        settings.SetString(GameInfo.StoreObjectKey, damaged);
        using var run = new Run(settings);

        Assert.Equal(new bool[20], run.Profile.StoreObject);
        Assert.Equal(new[] { "StoreObject is not a boolean array" }, run.Log.Errors());
        // Reading must leave the damaged text in place; the purchase below is what replaces it.
        Assert.Equal(damaged, settings.GetString(GameInfo.StoreObjectKey));

        // Code that took the array before a purchase must see the change, so ChangeStroeObject has
        // to alter this same array rather than replace it.
        var shared = run.Profile.StoreObject;
        run.Profile.ChangeStroeObject(7);

        Assert.True(shared[7]);
        var reread = BoolArrayCodec.Read(settings, GameInfo.StoreObjectKey, run.World.Log, 20);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i == 7), reread);
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(0, 0f)]
    [InlineData(2, 0f)]
    [InlineData(-1, 0f)]
    public void Only_voice_one_plays_sound(int voice, float volume)
    {
        var settings = NewSettings();
        using var run = new Run(settings);
        // Starts from the opposite volume, so the test fails if saveVoicState does not set it. For
        // voice 1 it goes from 0 to 1.
        run.World.Audio.Volume = 1f - volume;

        run.Profile.voice = voice;
        run.Profile.saveVoicState();

        Assert.Equal(volume, run.World.Audio.Volume);
        // The value is stored as given, so 2 and -1 are kept although they play as silence.
        Assert.Equal(voice, settings.GetInt(GameInfo.VoiceKey, int.MinValue));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Points_are_stored_at_once_whether_or_not_a_points_label_is_shown(bool withLabel)
    {
        var settings = NewSettings();
        using var run = new Run(settings, withLabel);

        run.Profile.AddPoint(100);
        // DepositPoint subtracts, and the balance may go below zero: 100 - 130 = -30.
        run.Profile.DepositPoint(130);

        Assert.Equal(-30, settings.GetInt(GameInfo.PointsKey));
        Assert.Equal(withLabel ? "Points : -30" : null, run.Label);
    }

    /// <summary>
    /// In the first row 2,147,483,600 + 100 is 53 above int.MaxValue, so the balance stops there.
    /// The third row does the same downwards, where subtracting 100 would pass int.MinValue by 52.
    /// </summary>
    [Theory]
    [InlineData(2_147_483_600, 100, 0, int.MaxValue)] // a win on a huge balance once stored a negative one
    [InlineData(int.MaxValue, int.MaxValue, 0, int.MaxValue)]
    [InlineData(-2_147_483_600, 0, 100, int.MinValue)]
    [InlineData(int.MinValue, 0, int.MaxValue, int.MinValue)]
    public void Points_stop_at_the_ends_of_the_range_instead_of_wrapping(int stored, int won, int spent, int expected)
    {
        var settings = NewSettings();
        settings.SetInt(GameInfo.PointsKey, stored);
        using var run = new Run(settings);

        run.Profile.AddPoint(won);
        run.Profile.DepositPoint(spent);

        Assert.Equal(expected, settings.GetInt(GameInfo.PointsKey));
    }

    [Fact]
    public void A_review_counter_stored_at_the_top_of_the_range_does_not_wrap_negative()
    {
        var settings = NewSettings();
        settings.SetInt(GameInfo.ReviewCounterKey, int.MaxValue);
        using var run = new Run(settings);

        // The count stays where it is, since adding one with wrapping would give int.MinValue.
        Assert.Equal(int.MaxValue, settings.GetInt(GameInfo.ReviewCounterKey));
    }

    [Fact]
    public void A_hidden_game_stands_still_and_runs_on_when_shown_again()
    {
        using var run = new Run(NewSettings());
        double before = run.World.Time.Time;

        // The argument says whether the game is shown: false stops the clock and true starts it
        // again.
        run.Profile.OnHideGame(false);
        run.Host.Frames(10);
        Assert.Equal(before, run.World.Time.Time);

        run.Profile.OnHideGame(true);
        run.Host.Frame();
        // Time moves on by one frame, so the ten frames played while hidden are not caught up.
        Assert.Equal(before + run.Host.FrameTime, run.World.Time.Time, 6);
    }

    [Fact]
    public void The_profile_counts_as_absent_once_its_object_is_destroyed()
    {
        using var run = new Run(NewSettings());
        run.World.Destroy(run.World.FindByName("Profile")!);

        // No frame runs in between, so the lookup must give null straight after Destroy and not at
        // the end of the frame.
        Assert.Null(GameInfo.Instance(run.World));
    }

    [Fact]
    public void A_profile_taking_over_from_a_destroyed_one_reads_the_stored_values_without_counting_the_run_again()
    {
        var settings = NewSettings();
        using var run = new Run(settings);
        run.Profile.AddPoint(300);
        run.Profile.ChangeStroeObject(4);
        run.Profile.voice = 0;
        run.Profile.saveVoicState();
        run.World.Destroy(run.World.FindByName("Profile")!);
        Assert.Null(GameInfo.Instance(run.World));

        // The destroyed profile is no longer registered, so the one in the reloaded scene takes
        // over instead of removing itself.
        run.World.Scenes.Load(ContentNames.MenuScene);
        run.Host.Frames(2);
        var second = run.Profile;
        second.AddPoint(50);

        // The new profile must have read the stored 300 before adding 50; starting from zero would
        // store 50 and lose the balance.
        Assert.Equal(350, settings.GetInt(GameInfo.PointsKey));
        Assert.Equal("Points : 350", run.Label);
        Assert.True(second.StoreObject[4]);
        Assert.Equal((0, 0f), (second.voice, run.World.Audio.Volume));
        // Counting belongs to the run, not to the profile, so the counter stays at 1 and its log
        // line appears once although two profiles have started.
        Assert.Equal(1, settings.GetInt(GameInfo.ReviewCounterKey));
        Assert.Single(run.Log.Infos(), l => l.EndsWith(" <=ReviewCounter", StringComparison.Ordinal));
    }
}
