/*
 * Checks how DataDirectory chooses the data folder and creates it. Resolve takes the option, an
 * environment lookup, the XDG switch and both base folders as arguments, so either platform's
 * rules can be tried on one machine without setting real variables. Only the Prepare test works on
 * disk, inside a TempFolder.
 */
using StarTrace.Runtime.Storage;
using StarTrace.Tests.Shared;

namespace StarTrace.Runtime.Tests.Storage;

public sealed class DataDirectoryTests
{
    private const string Home = "/home/ann";
    private const string AppData = "/users/ann/appdata";

    [Theory]
    [InlineData("/srv/play", "/xdg", true, "/srv/play")]
    [InlineData(null, "/xdg", true, "/xdg/startrace")]
    [InlineData(null, null, true, "/home/ann/.local/share/startrace")]
    [InlineData(null, "", true, "/home/ann/.local/share/startrace")]
    [InlineData(null, "relative/xdg", true, "/home/ann/.local/share/startrace")]
    [InlineData("  ", "/xdg", true, "/xdg/startrace")]
    [InlineData(null, "/xdg", false, "/users/ann/appdata/StarTrace")]
    [InlineData("/srv/play", null, false, "/srv/play")]
    public void The_folder_comes_from_the_option_then_the_platform_rules(string? option, string? xdgDataHome, bool usesXdg, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome };
        var dir = DataDirectory.Resolve(option, name => env.GetValueOrDefault(name), usesXdg, Home, AppData);
        // Both sides go through GetFullPath, so the kind of separator, or a drive letter added to
        // a rooted path on Windows, does not decide the result.
        Assert.Equal(Path.GetFullPath(expected), Path.GetFullPath(dir));
    }

    [Fact]
    public void A_relative_option_is_taken_from_the_working_folder()
    {
        var dir = DataDirectory.Resolve("saves", _ => null, usesXdg: true, Home, AppData);
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), dir);
    }

    [Fact]
    public void Without_a_home_folder_the_error_names_the_option()
    {
        // With usesXdg true, the given appData must not be used as a way out when home is empty.
        var e = Assert.Throws<IOException>(() => DataDirectory.Resolve(null, _ => null, usesXdg: true, home: "", appData: AppData));
        Assert.Contains(DataDirectory.Option, e.Message);
    }

    [Fact]
    public void Prepare_creates_the_folder()
    {
        using var temp = new TempFolder();
        // Neither "deep" nor "data" exists yet, so Prepare has to create the parent as well.
        var wanted = Path.Combine(temp.Path, "deep", "data");
        Assert.Equal(wanted, DataDirectory.Prepare(wanted));
        Assert.True(Directory.Exists(wanted));
    }
}
