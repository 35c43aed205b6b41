using StarTrace.Runtime.Storage;
using StarTrace.Tests.Shared;

namespace StarTrace.Runtime.Tests.Storage;

public sealed class UserFoldersTests
{
    private const string Home = "/home/ann";
    private const string AppData = "/users/ann/appdata";

    [Theory]
    // The option keeps everything in one folder, on every platform.
    [InlineData("/srv/play", "/xdg-state", true, Home, "/srv/play", "/srv/play", "/srv/play")]
    [InlineData("/srv/play", null, false, Home, "/srv/play", "/srv/play", "/srv/play")]
    // The XDG defaults under the home folder.
    [InlineData(null, null, true, Home, "/home/ann/.local/share/startrace", "/home/ann/.local/state/startrace", "/home/ann/.cache/startrace")]
    // Set variables win; relative or empty ones count as unset.
    [InlineData(null, "/xdg-state", true, Home, "/home/ann/.local/share/startrace", "/xdg-state/startrace", "/xdg-cache/startrace")]
    [InlineData(null, "relative/state", true, Home, "/home/ann/.local/share/startrace", "/home/ann/.local/state/startrace", "/xdg-cache/startrace")]
    [InlineData(null, "", true, Home, "/home/ann/.local/share/startrace", "/home/ann/.local/state/startrace", "/xdg-cache/startrace")]
    // Windows and macOS keep one application data folder.
    [InlineData(null, "/xdg-state", false, Home, "/users/ann/appdata/StarTrace", "/users/ann/appdata/StarTrace", "/users/ann/appdata/StarTrace")]
    public void The_folders_come_from_the_option_then_the_platform_rules(
        string? option, string? xdgState, bool usesXdg, string home, string data, string state, string cache)
    {
        var env = new Dictionary<string, string?>
        {
            ["XDG_STATE_HOME"] = xdgState,
            // Paired with a set state folder, so each row also shows the variables are read one by one.
            ["XDG_CACHE_HOME"] = xdgState == null ? null : "/xdg-cache",
        };
        var folders = UserFolders.Resolve(option, name => env.GetValueOrDefault(name), usesXdg, home, AppData);
        Assert.Equal((Full(data), Full(state), Full(cache)), (Full(folders.Data), Full(folders.State), Full(folders.Cache)));
    }

    [Fact]
    public void Without_a_home_folder_the_log_and_caches_go_with_a_data_folder_from_the_environment_and_are_an_error_without_one()
    {
        var withData = UserFolders.Resolve(null, name => name == "XDG_DATA_HOME" ? "/xdg-data" : null, usesXdg: true, home: "", appData: AppData);
        Assert.Equal(new UserFolders("/xdg-data/startrace", "/xdg-data/startrace", "/xdg-data/startrace"), withData);

        var e = Assert.Throws<IOException>(() => UserFolders.Resolve(null, _ => null, usesXdg: true, home: "", appData: AppData));
        Assert.Contains(DataDirectory.Option, e.Message);
    }

    [Fact]
    public void An_old_file_is_moved_whole_into_the_new_folder_once()
    {
        using var temp = new TempFolder();
        var (from, to) = Folders(temp);
        File.WriteAllText(Path.Combine(from, "startrace.log"), "a line from an earlier version\n");

        Assert.True(UserFolders.MoveOnce("startrace.log", from, to, out var error));
        Assert.Null(error);
        Assert.False(File.Exists(Path.Combine(from, "startrace.log")));
        Assert.Equal("a line from an earlier version\n", File.ReadAllText(Path.Combine(to, "startrace.log")));

        // Nothing is left to move the next time.
        Assert.False(UserFolders.MoveOnce("startrace.log", from, to, out error));
        Assert.Null(error);
    }

    [Fact]
    public void A_file_already_in_the_new_folder_is_kept_and_so_is_the_old_one()
    {
        using var temp = new TempFolder();
        var (from, to) = Folders(temp);
        File.WriteAllText(Path.Combine(from, "startrace.log"), "old");
        File.WriteAllText(Path.Combine(to, "startrace.log"), "new");

        Assert.False(UserFolders.MoveOnce("startrace.log", from, to, out var error));
        Assert.Null(error);
        Assert.Equal("old", File.ReadAllText(Path.Combine(from, "startrace.log")));
        Assert.Equal("new", File.ReadAllText(Path.Combine(to, "startrace.log")));
    }

    [Fact]
    public void One_folder_for_both_a_missing_file_a_link_and_a_pipe_are_left_alone()
    {
        using var temp = new TempFolder();
        var (from, to) = Folders(temp);
        File.WriteAllText(Path.Combine(from, "startrace.log"), "kept");
        Assert.False(UserFolders.MoveOnce("startrace.log", from, from + "/", out _));
        Assert.False(UserFolders.MoveOnce("absent.log", from, to, out var error));
        Assert.Null(error);

        var elsewhere = temp.File("elsewhere.txt");
        File.WriteAllText(elsewhere, "not ours");
        File.CreateSymbolicLink(Path.Combine(from, "linked.log"), elsewhere);
        Assert.False(UserFolders.MoveOnce("linked.log", from, to, out error));
        Assert.Null(error);

        // Moved to another file system, a pipe would be read, and the read would wait for a writer for ever.
        SpecialFiles.MakePipe(Path.Combine(from, "piped.log"));
        Assert.False(UserFolders.MoveOnce("piped.log", from, to, out error));
        Assert.Null(error);

        Assert.Equal("kept", File.ReadAllText(Path.Combine(from, "startrace.log")));
        Assert.Equal("not ours", File.ReadAllText(Path.Combine(from, "linked.log")));
        Assert.True(File.Exists(Path.Combine(from, "piped.log")));
        Assert.Empty(Directory.GetFileSystemEntries(to));
    }

    [Fact]
    public void A_move_that_fails_keeps_the_old_file_and_says_why()
    {
        using var temp = new TempFolder();
        var (from, _) = Folders(temp);
        File.WriteAllText(Path.Combine(from, "startrace.log"), "kept");
        // A file where the new folder should be: the move cannot happen, even as root.
        var notAFolder = temp.File("state-file");
        File.WriteAllText(notAFolder, "");

        Assert.False(UserFolders.MoveOnce("startrace.log", from, notAFolder, out var error));
        Assert.Contains(Path.Combine(from, "startrace.log"), error);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(from, "startrace.log")));
    }

    private static (string From, string To) Folders(TempFolder temp)
    {
        var from = Directory.CreateDirectory(temp.File("data")).FullName;
        var to = Directory.CreateDirectory(temp.File("state")).FullName;
        return (from, to);
    }

    private static string Full(string path) => Path.GetFullPath(path);
}
