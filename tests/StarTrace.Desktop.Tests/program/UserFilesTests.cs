/*
 * Lays out a home folder as an earlier version would have left it, runs the program once and
 * checks where each file ended up. The environment alone leads the program to its folders, so the
 * paths built by hand here must match its defaults below HOME. Settings have to stay under data,
 * while the log goes to state and the profile to cache.
 */
using StarTrace.Desktop.Tests.Support;
using StarTrace.Game.Demo;
using StarTrace.Runtime.Storage;

namespace StarTrace.Desktop.Tests.Program;

/// <summary>Where a run without --data-dir keeps its files, and how it takes over those an earlier version left.</summary>
[Collection(XDisplayCollection.Name)]
public sealed class UserFilesTests(XDisplay display)
{
    [DisplayFact]
    public void Settings_stay_in_the_data_folder_while_the_old_log_and_profile_move_to_the_state_and_cache_folders()
    {
        using var scratch = new Scratch();
        string home = scratch.File("home");
        string data = Path.Combine(home, ".local", "share", "startrace");
        string state = Path.Combine(home, ".local", "state", "startrace");
        string cache = Path.Combine(home, ".cache", "startrace");
        // What an earlier version left: everything in the data folder.
        Directory.CreateDirectory(data);
        const string oldLine = "2026-12-01 10:00:00.000 INFO  a line from an earlier version";
        File.WriteAllText(Path.Combine(data, ProgramInfo.LogFileName), oldLine + "\n");
        File.WriteAllBytes(Path.Combine(data, StartupJitProfile.FileName), [1, 2, 3, 4, 5]);

        var script = scratch.Write("run.txt", "frames 3\nclick DemoButton\nframes 3\nquit\n");
        // A null value removes the variable from the child's environment. An XDG folder set on the
        // developer's machine would otherwise be inherited and send the files outside the scratch
        // home.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["XDG_STATE_HOME"] = null, ["XDG_CACHE_HOME"] = null };
        using var run = ProgramRun.Start(display.Name, env, "--scene", "demo", "--script", script);
        Assert.Equal(0, run.WaitForExit());
        Assert.Empty(run.ErrorLines);

        Assert.Equal(1, scratch.StoredInt(data, DemoController.CounterKey));
        Assert.True(File.Exists(Path.Combine(data, StoredSettings.FileName)));
        Assert.False(File.Exists(Path.Combine(data, ProgramInfo.LogFileName)), "the old log is still in the data folder");
        Assert.False(File.Exists(Path.Combine(data, StartupJitProfile.FileName)), "the old profile is still in the data folder");

        var log = File.ReadAllLines(Path.Combine(state, ProgramInfo.LogFileName));
        // The old line must still come first, which shows that this run added to the moved log and
        // did not start a new one over it.
        Assert.Equal(oldLine, log[0]);
        Assert.Contains(log, l => l.Contains($"The log has moved from {data} to {state}", StringComparison.Ordinal));
        // Moved, then perhaps rewritten by this run.
        Assert.NotEmpty(File.ReadAllBytes(Path.Combine(cache, StartupJitProfile.FileName)));
    }
}
