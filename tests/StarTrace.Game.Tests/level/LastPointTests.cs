/*
 * Covers what follows the end of a level: stars, praise, points, result slots, saved records, the
 * scene OK leads to, and the offer or failure when time is up. Each test starts a ResultLevel and
 * ends it with a last step for success or a negative Timer for time up. It then runs the host
 * through a wait of about one and a half seconds. Until a result is decided StartsScene is null;
 * afterwards it holds the success or fail state, which settles where OkButton goes.
 */
using StarTrace.Game.Level;
using StarTrace.Runtime.Audio;

namespace StarTrace.Game.Tests.Level;

public sealed class LastPointTests
{
    /// <summary>
    /// The failure sound "TryAgain" is left out, because a success must play at most one of these
    /// and never that one.
    /// </summary>
    private static readonly string[] PraiseTags = { "Excellent", "VeryGood", "good" };

    /// <summary>
    /// Each row gives the time left, the stars, the praise tag and the points. A limit belongs to
    /// the better result at 18 and 12, so 18.0 earns three stars and 17.99 two. At the bottom it is
    /// the other way round: 0.03 earns nothing and 0.0301 one star.
    /// </summary>
    public static TheoryData<float, int, string?, int> StarTable => new()
    {
        { 20.0f, 3, "Excellent", 100 },
        { 18.0f, 3, "Excellent", 100 },
        { 17.99f, 2, "VeryGood", 70 },
        { 12.0f, 2, "VeryGood", 70 },
        { 11.9f, 1, "good", 50 },
        { 0.0301f, 1, "good", 50 },
        { 0.03f, 0, null, 0 },
        { 0.0f, 0, null, 0 },
        { -0.4f, 0, null, 0 },   // the clock ran out during the wait
    };

    [Theory]
    [MemberData(nameof(StarTable))]
    public void Time_left_when_the_result_shows_decides_stars_praise_and_points(float timerAtResult, int stars, string? praise, int points)
    {
        using var level = new ResultLevel().Start();
        // The level ends with 5 s left, worth one star, and the timer is changed afterwards. Rows
        // with other results pass only if the time is read when the result shows. FinishWith
        // pauses the clock, so the changed value holds through the wait.
        level.FinishWith(5f);
        Assert.Equal("jump", level.Animation);
        level.Host.Frame();
        level.Controller.Timer = timerAtResult;

        // The two runs enclose the moment of the result: at 1.45 s nothing is decided or paid, and
        // 0.15 s later everything is.
        level.Host.RunFor(1.45f);
        Assert.Null(level.Result.StartsScene);
        Assert.Equal(0, level.Profile.GetPoint());

        level.Host.RunFor(0.15f);
        Assert.Equal(LastPoint.SuccessState, level.Result.StartsScene);
        Assert.Single(level.Infos, "Scusses");
        // Flags are set from the first star upward, so two stars mean both star_1 and star_2.
        Assert.Equal(new[] { "star_1", "star_2", "star_3" }.Take(stars), level.StarRecords("Number0"));
        Assert.Equal(points, level.Profile.GetPoint());
        // The points must be in the stored settings as well as in the profile, with no separate
        // save call.
        Assert.Equal(points, level.World.Settings!.GetInt("Points"));
        foreach (var tag in PraiseTags) Assert.Equal(tag == praise ? 1 : 0, level.Plays(tag));
        Assert.Equal(0, level.Plays("TryAgain"));
        Assert.DoesNotContain("Faile", level.Infos);
    }

    // Slot changes per outcome: "+n" switched on, "-n" switched off; slots not named are left as they were.
    public static TheoryData<string, bool, string> SlotTable()
    {
        var rows = new TheoryData<string, bool, string>();
        var outcomes = new Dictionary<string, string>
        {
            ["one star"] = "+0 -9 -10 +1 -11 +14",
            ["two stars"] = "+0 -9 -10 +1 +2 -5 -11 -12 +15",
            ["three stars"] = "+0 -9 -10 +1 +2 +3 +7 -5 -6 -11 -12 -13",
            ["failure"] = "+0 -9 -10 +4 +8",
            ["continue"] = "+9 +10",
        };
        // Each outcome runs once with all slots off and once with all on. The first shows a
        // missing switch-on, the second a missing switch-off, and unnamed slots must keep their
        // state in both.
        foreach (var (outcome, changes) in outcomes)
            foreach (bool startActive in new[] { false, true })
                rows.Add(outcome, startActive, changes);
        return rows;
    }

    [Theory]
    [MemberData(nameof(SlotTable))]
    public void Each_outcome_switches_exactly_its_slots(string outcome, bool slotsStartActive, string changes)
    {
        using var level = new ResultLevel(slotsStartActive).Start();
        switch (outcome)
        {
            case "one star": level.FinishWith(11.9f); break;
            case "two stars": level.FinishWith(12f); break;
            case "three stars": level.FinishWith(20f); break;
            case "failure":
                // With nothing loaded there is no advert to offer, so time up leads to the failure
                // result.
                level.AddAdService(loaded: false);
                level.Controller.Timer = -1f;
                break;
            case "continue":
                level.AddAdService(loaded: true);
                level.Controller.Timer = -1f;
                // This frame lets time up bring in the level-end object and the offer, so that
                // Continue has something to undo.
                level.Host.Frame();
                level.Result.Continue();
                break;
        }
        level.Host.RunFor(1.6f);

        var expected = Enumerable.Repeat(slotsStartActive, LastPoint.SlotCount).ToArray();
        // The sign is the first character and the index the rest, so "-11" expects slot 11 off.
        // The array begins with the starting state, which makes any slot not named here an
        // unchanged one.
        foreach (var c in changes.Split(' ')) expected[int.Parse(c[1..])] = c[0] == '+';
        Assert.Equal(expected, level.SlotStates());
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void Result_slots_left_out_by_the_scene_are_skipped_and_the_result_still_comes(bool success, bool noSlotsAtAll)
    {
        using var level = new ResultLevel().Start();
        // Take(3) keeps slots 0 to 2. Both outcomes also switch higher ones, such as 3 and 7 for
        // three stars or 4 and 8 for failure, and these then have no element in the array.
        level.Result.Poubbs = noSlotsAtAll ? null! : level.Result.Poubbs.Take(3).ToArray();
        if (success) level.FinishWith(20f);
        else
        {
            level.AddAdService(loaded: false);
            level.Controller.Timer = -1f;
        }
        level.Host.RunFor(1.6f);

        Assert.Equal(success ? LastPoint.SuccessState : LastPoint.FailState, level.Result.StartsScene);
        Assert.Equal(success ? 100 : 0, level.Profile.GetPoint());
        Assert.Equal(success ? 0 : 1, level.Plays("TryAgain"));
        Assert.DoesNotContain(level.Log.Entries, e => e.Line.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void A_poorer_replay_pays_again_but_never_takes_a_star_back()
    {
        using var level = new ResultLevel().Start();
        level.FinishWith(20f);
        level.Host.RunFor(1.6f);

        level.World.Scenes.Load("Number0");
        // Load waits for a frame, unlike the LoadNow used by Start, so a second frame is needed
        // before the new controller is running and can be finished.
        level.Host.Frames(2);
        level.FinishWith(11.9f);
        level.Host.RunFor(1.6f);

        Assert.Equal(new[] { "star_1", "star_2", "star_3" }, level.StarRecords("Number0"));
        // The first run pays 100 and the replay with 11.9 s left pays 50, while the three star
        // flags of the first run remain.
        Assert.Equal(150, level.Profile.GetPoint());
        Assert.Equal(150, level.World.Settings!.GetInt("Points"));
    }

    [Theory]
    [InlineData("OK")]
    [InlineData("Menu")]
    [InlineData("Levels")]
    public void Only_OK_marks_the_level_completed_but_stars_open_the_next_however_the_child_leaves(string way)
    {
        using var level = new ResultLevel().Start();
        level.FinishWith(20f);
        level.Host.RunFor(1.6f);
        // Showing the result has already stored stars and points, but completion is a separate
        // mark that waits for OkButton.
        Assert.False(level.Package.IsCompleted("Number0"));

        switch (way)
        {
            case "OK": level.Result.OkButton(); break;
            case "Menu": level.Controller.toMain(); break;
            default:
                level.Controller.preSeneName = "MadNumber";
                level.Controller.btnBack();
                break;
        }
        level.Host.Frames(2);

        Assert.NotEqual("Number0", level.World.Scenes.CurrentSceneName);
        Assert.Equal(way == "OK", level.Package.IsCompleted("Number0"));
        // The next level opens on the stars alone: after "Menu" and "Levels" it is unlocked
        // although Number0 is not completed.
        Assert.True(level.Package.IsUnlocked("Number1"));
        Assert.Equal(3, level.Package.Stars("Number0"));
        Assert.Equal(100, level.World.Settings!.GetInt("Points"));
    }

    /// <summary>
    /// Without the last-level flag OK goes to the next level in the catalog's family, whatever
    /// PreScene says. With the flag it goes to PreScene, and when that is not set to
    /// GridHorizontalZoomScene rather than the family's MadNumber. Scenes named with a capital
    /// "Arabic" end at MadArabicNumber in either case.
    /// </summary>
    [Theory]
    [InlineData("Number0", false, null, "Number1")]
    [InlineData("Number1", true, null, "GridHorizontalZoomScene")]
    [InlineData("Number1", true, "MadNumber", "MadNumber")]
    [InlineData("Number1", false, null, "MadNumber")]                  // last level without the flag: the package's answer, the family screen
    [InlineData("ArabicNumber0", false, "MadNumber", "ArabicNumber1")]
    [InlineData("ArabicNumber1", true, null, "MadArabicNumber")]
    [InlineData("ArabicNumber1", true, "MadNumber", "MadArabicNumber")] // whatever the scene set
    [InlineData("arabicLevel", true, "MadNumber", "MadNumber")]         // lower case does not count
    public void OK_after_success_goes_on_to_the_next_level_or_the_family_screen(string scene, bool isLast, string? preScene, string expected)
    {
        using var level = new ResultLevel { IsLastLevel = isLast, PreScene = preScene }.Start(scene);
        level.FinishWith(20f);
        level.Host.RunFor(1.6f);
        level.Result.OkButton();
        level.Host.Frame();

        Assert.Equal(expected, level.World.Scenes.CurrentSceneName);
        Assert.True(level.Package.IsCompleted(scene));
    }

    [Fact]
    public void Finishing_with_one_second_left_shows_a_result_without_stars_that_OK_still_completes()
    {
        using var level = new ResultLevel().Start();
        // FinishWith is avoided here because it pauses the clock. The single second runs out
        // during the wait, so the timer is negative when the result is decided, yet the success
        // already earned by the last step stands.
        level.Controller.Timer = 1f;
        level.Controller.AddCounter();
        level.Host.RunFor(2f);

        Assert.True(level.Controller.Timer < 0f);
        Assert.True(level.End.ActiveSelf);
        Assert.Equal(LastPoint.SuccessState, level.Result.StartsScene);
        Assert.Single(level.Infos, "Scusses");
        Assert.DoesNotContain("Faile", level.Infos);
        Assert.Empty(level.StarRecords("Number0"));
        Assert.Equal(0, level.Profile.GetPoint());
        Assert.All(PraiseTags, t => Assert.Equal(0, level.Plays(t)));

        level.Result.OkButton();
        level.Host.Frame();
        Assert.Equal("Number1", level.World.Scenes.CurrentSceneName);
        Assert.True(level.Package.IsCompleted("Number0"));
    }

    // A level opened on its own (no ad service registered) must not stop at 0 for ever: no advert can be ready.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Time_up_without_a_loaded_advert_fails_and_OK_plays_the_same_level_again(bool withAdService)
    {
        using var level = new ResultLevel().Start("ArabicNumber0");
        if (withAdService) level.AddAdService(loaded: false);
        level.Result.OkButton();   // before any result: nothing
        level.Controller.Timer = -1f;
        level.Host.Frame();
        Assert.Equal("Cray", level.Animation);
        // The level-end sound of this scene loops, so silence means that the failure stopped it.
        Assert.False(level.End.GetComponent<SoundSource>()!.IsPlaying);
        Assert.Equal("ArabicNumber0", level.World.Scenes.CurrentSceneName);
        // The failure result waits its 1.55 s for the cry to play, as the success does for the jump.
        level.Host.RunFor(1.52f);
        Assert.Null(level.Result.StartsScene);
        // Together the runs make 1.57 s, just past the wait, where 1.52 s fell just short of it.
        level.Host.RunFor(0.05f);

        Assert.Equal(LastPoint.FailState, level.Result.StartsScene);
        Assert.Single(level.Infos, "Faile");
        Assert.Equal(1, level.Plays("TryAgain"));
        Assert.Null(level.Result.Panel);
        Assert.Empty(level.StarRecords("ArabicNumber0"));

        // The scene name is the same before and after OK, so a different component instance is
        // what proves the reload.
        var before = level.Result;
        level.Result.OkButton();
        level.Host.Frame();
        Assert.Equal("ArabicNumber0", level.World.Scenes.CurrentSceneName);
        Assert.NotSame(before, level.Result);
        Assert.False(level.Package.IsCompleted("ArabicNumber0"));
        Assert.Equal(0, level.Profile.GetPoint());
    }

    [Fact]
    public void A_level_without_a_canvas_gets_no_time_up_offer()
    {
        // The interface object is called "Board", so a search for "Canvas" finds nothing to put
        // the offer on, even with an advert ready. The level-end object still appears.
        using var level = new ResultLevel(canvasName: "Board").Start();
        level.AddAdService(loaded: true);
        level.Controller.Timer = -1f;
        level.Host.Frame();

        Assert.True(level.End.ActiveSelf);
        Assert.Null(level.Result.Panel);
        Assert.Null(level.World.FindByName("TImeUpPanel(Clone)"));
    }

    [Fact]
    public void A_loaded_advert_brings_up_one_offer_panel_that_a_later_time_up_shows_again()
    {
        using var level = new ResultLevel().Start();
        level.AddAdService(loaded: true);
        level.Controller.Timer = -1f;
        level.Host.Frame();

        var panel = level.Result.Panel;
        Assert.NotNull(panel);
        Assert.Equal("TImeUpPanel(Clone)", panel!.Name);
        // The offer is placed inside the panel copy that holds the level's interface, not directly
        // under the canvas.
        Assert.Equal("Panel(Clone)", panel.Parent!.Name);

        // The player takes the extra time: the offer hides itself and the reward continues the level.
        panel.SetActive(false);
        level.Controller.Timer = 15f;
        level.Result.Continue();
        Assert.Equal("idel", level.Animation);
        // Continue does not hide the level-end object at once: it is still active at 1.2 s and
        // gone at 1.3 s.
        level.Host.RunFor(1.2f);
        Assert.True(level.End.ActiveSelf);
        level.Host.RunFor(0.1f);
        Assert.False(level.End.ActiveSelf);

        level.Controller.Timer = -1f;
        level.Host.Frame();
        Assert.True(level.End.ActiveSelf);
        // The second time up switches the existing offer on again; the count of children below
        // rules out a second copy beside it.
        Assert.Same(panel, level.Result.Panel);
        Assert.True(panel.ActiveSelf);
        Assert.Single(panel.Parent.Children, c => c.Name == "TImeUpPanel(Clone)");
        // An offer is not a result, so StartsScene is still null after time has run out twice.
        Assert.Null(level.Result.StartsScene);
    }

    [Fact]
    public void A_level_end_sound_keeps_playing_through_a_success()
    {
        using var level = new ResultLevel().Start();
        level.FinishWith(20f);
        level.Host.RunFor(1.6f);
        // The counterpart to the failure test: the same looping sound, cut off there, has to
        // survive the success result.
        Assert.True(level.End.GetComponent<SoundSource>()!.IsPlaying);
    }
}
