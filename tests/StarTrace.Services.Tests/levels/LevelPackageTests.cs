/*
 * Exercises the package that sits between level names and the running game: it turns a level name
 * into a scene load, works out the current level, and keeps completion and star records in the
 * world's settings. Each test builds a fresh world, calls the package, and runs host frames where
 * a scene load has to take effect. The unlock tests show that no open state is written by the test
 * itself: it follows from the records of the level before. Failures such as an unknown level,
 * missing settings or a missing list are expected as log lines, not exceptions.
 */
using StarTrace.Runtime;
using StarTrace.Runtime.Storage;
using StarTrace.Services.Levels;

namespace StarTrace.Services.Tests.Levels;

public sealed class LevelPackageTests
{
    /// <summary>
    /// N2 names no scene in the list, so its own name is used as the scene name.
    /// </summary>
    [Theory]
    [InlineData("N1", "Number1")]
    [InlineData("N2", "N2")]
    [InlineData("Numbers", "NumbersScreen")]   // a screen entry loads its screen
    [InlineData("Grid", "GridScene")]
    public void Loading_by_level_name_runs_that_level_s_scene(string level, string scene)
    {
        using var w = new LevelWorld();
        w.World.Scenes.LoadNow("menu");
        Assert.True(w.Package.LoadLevel(level));
        // LoadLevel returning true means that the request was accepted; the scene is checked only
        // after a frame has run.
        w.Host.Frame();
        Assert.Equal(scene, w.World.Scenes.CurrentSceneName);
        Assert.Equal(level, w.Package.CurrentLevelName);
    }

    [Fact]
    public void The_current_level_is_still_known_after_its_scene_reloads_itself_by_scene_name()
    {
        using var w = new LevelWorld();
        w.Package.LoadLevel("N1");
        w.Host.Frame();
        // This load goes straight to the scene manager with "Number1", so the package is not told
        // a level name, yet it must still answer "N1".
        w.World.Scenes.Load(w.World.Scenes.CurrentSceneName);
        w.Host.Frame();
        Assert.Equal("N1", w.Package.CurrentLevelName);
        Assert.Equal("N2", w.Package.NextLevelName(w.Package.CurrentLevelName!));
    }

    [Fact]
    public void A_scene_outside_the_list_has_no_current_level()
    {
        using var w = new LevelWorld();
        w.World.Scenes.LoadNow("menu");
        Assert.Null(w.Package.CurrentLevelName);
    }

    [Fact]
    public void An_unknown_level_is_logged_and_neither_loads_nor_stores_anything()
    {
        using var w = new LevelWorld();
        w.World.Scenes.LoadNow("menu");
        Assert.False(w.Package.LoadLevel("Nope"));
        w.Package.MarkCompleted("Nope");
        w.Package.SetBool("Nope", "star_1", true);
        w.Host.Frame();
        Assert.Equal("menu", w.World.Scenes.CurrentSceneName);
        // The raw keys are checked because a false answer from the package alone would not prove
        // that nothing was written.
        Assert.False(w.World.Settings!.HasKey(LevelRecords.Key("Nope", "completed")));
        Assert.False(w.World.Settings.HasKey(LevelRecords.Key("Nope", "star_1")));
        Assert.Contains("There is no level named 'Nope' in levels.json", w.Errors);
    }

    [Fact]
    public void Records_are_kept_per_level_and_named_booleans_stay_apart()
    {
        // Stars and completion are separate flags: two stars on N0 do not make it completed, and
        // completing N1 gives it no stars. Clearing star_2 must lower the count from 2 to 1.
        using var w = new LevelWorld();
        w.Package.SetBool("N0", "star_1", true);
        w.Package.SetBool("N0", "star_2", true);
        w.Package.MarkCompleted("N1");
        Assert.Equal(2, w.Package.Stars("N0"));
        Assert.False(w.Package.IsCompleted("N0"));
        Assert.True(w.Package.IsCompleted("N1"));
        Assert.Equal(0, w.Package.Stars("N1"));
        Assert.False(w.Package.GetBool("A0", "star_1"));
        w.Package.SetBool("N0", "star_2", false);
        Assert.Equal(1, w.Package.Stars("N0"));
    }

    // Records given as "level:completed" or "level:star_n".
    public static TheoryData<string[], string[]> Unlocking => new()
    {
        { [], ["N0", "A0"] },
        { ["N0:completed"], ["N0", "N1", "A0"] },
        { ["N0:completed", "N1:completed"], ["N0", "N1", "N2", "A0"] },
        { ["N1:completed"], ["N0", "N2", "A0"] },   // a record opens only the level right after
        { ["N0:star_1"], ["N0", "N1", "A0"] },      // stars without OK: left through Menu, Levels or the back key
        { ["N0:star_1", "N0:star_2", "N0:star_3", "N1:star_1"], ["N0", "N1", "N2", "A0"] },
    };

    /// <summary>
    /// A level opens if it is first in its family or if the one right before it has a completion or
    /// star record. With only N1 completed, N2 is open while N1 itself stays locked, because N0 has
    /// no record.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unlocking))]
    public void The_first_level_of_each_family_is_open_and_each_level_completed_or_starred_opens_the_next(string[] records, string[] open)
    {
        using var w = new LevelWorld();
        foreach (var r in records)
        {
            var (level, flag) = (r.Split(':')[0], r.Split(':')[1]);
            // Completion is written here as a plain named flag, "completed", which must count the
            // same as MarkCompleted.
            w.Package.SetBool(level, flag, true);
        }
        var all = new[] { "N0", "N1", "N2", "A0" };
        // Where keeps the order of the array, so the expected lists must follow N0, N1, N2, A0.
        Assert.Equal(open, all.Where(w.Package.IsUnlocked));
        Assert.False(w.Package.IsUnlocked("Numbers"));
    }

    [Fact]
    public void Records_survive_a_restart_over_the_same_settings_folder()
    {
        var dir = Directory.CreateTempSubdirectory("level-records");
        try
        {
            // The first world is disposed before the folder is opened again, so what the second
            // one knows has to come from the stored settings.
            using (var first = new LevelWorld(StoredSettings.Open(dir.FullName, new Log())))
            {
                first.Package.SetBool("N0", "star_1", true);
                first.Package.SetBool("N0", "star_2", true);
                first.Package.MarkCompleted("N0");
            }
            var log = new MemoryLogSink();
            var reopenLog = new Log();
            // The sink is attached before the settings are reopened, so a complaint about reading
            // them would show up in the final check for an empty log.
            reopenLog.AddSink(log);
            using var second = new LevelWorld(StoredSettings.Open(dir.FullName, reopenLog));
            Assert.Equal(2, second.Package.Stars("N0"));
            Assert.True(second.Package.IsCompleted("N0"));
            Assert.True(second.Package.IsUnlocked("N1"));
            Assert.False(second.Package.IsUnlocked("N2"));
            Assert.Empty(log.Lines);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Without_stored_settings_records_are_logged_as_not_kept()
    {
        using var w = new LevelWorld();
        // Without settings, MarkCompleted must not throw; the record is dropped, the log names the
        // level, and reading it back gives false.
        w.World.Settings = null;
        w.Package.MarkCompleted("N0");
        Assert.False(w.Package.IsCompleted("N0"));
        Assert.Contains(w.Errors, e => e.Contains("'N0' is not kept"));
    }

    [Fact]
    public void A_missing_level_file_is_logged_and_leaves_an_empty_list()
    {
        using var w = new LevelWorld();
        var dir = Directory.CreateTempSubdirectory("levels-missing");
        try
        {
            // The folder is empty, so there is no levels.json to read. The package is still
            // installed for the world, with no families, and callers of Of get it instead of null.
            var package = LevelPackage.Install(w.World, dir.FullName);
            Assert.Empty(package.Catalog.Families);
            Assert.Contains(w.Errors, e => e.Contains("levels.json") && e.Contains("cannot be read"));
            Assert.Same(package, LevelPackage.Of(w.World));
        }
        finally { dir.Delete(true); }
    }
}
