/*
 * Checks that the progress notice appears when settings cannot be kept, both for a folder that is
 * unusable from the start and for a file that stops taking writes during play. Each test opens
 * real StoredSettings in a temporary folder, builds a world over them, loads the first scene and
 * runs frames before it counts the notice objects among the world's roots.
 */
using StarTrace.Game.Profile;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Storage;
using StarTrace.Runtime.Ui;
using StarTrace.Tests.Shared;

namespace StarTrace.Game.Tests.Profile;

/// <summary>An unusable data folder is handled one way: the game plays and says once on screen that progress cannot be kept.</summary>
public sealed class ProgressNoticeTests
{
    private static int Notices(World world) => world.Roots.Count(r => r.Name == ProgressNotice.ObjectName);

    private static string? NoticeText(World world) =>
        world.FindByName(ProgressNotice.ObjectName)?.Find("Card/Text")?.GetComponent<TextLabel>()?.Text;

    [Fact]
    public void A_folder_known_unusable_at_start_is_said_on_the_first_screen_only()
    {
        using var folder = new TempFolder();
        // A plain file stands where a parent folder is needed, so no data folder can be created
        // below it.
        File.WriteAllText(Path.Combine(folder.Path, "plain"), "x");
        var settings = StoredSettings.Open(Path.Combine(folder.Path, "plain", "data"), new Log());
        using var world = GameSetup.CreateWorld(Content.LevelListContentTests.ContentRoot, settings);
        var host = new HeadlessHost(world);
        world.Scenes.LoadNow(GameSetup.FirstScene);
        host.Frames(3);

        Assert.Equal(1, Notices(world));
        Assert.Equal("Stars and points can't be saved this time", NoticeText(world));
        GameInfo.Instance(world)!.AddPoint(50);
        // Leaving the first scene must remove the notice, while the 50 points stay in memory.
        world.Scenes.LoadNow("MadNumber");
        host.Frames(3);
        Assert.Equal(0, Notices(world));
        Assert.Equal(50, GameInfo.Instance(world)!.GetPoint());
    }

    [Fact]
    public void A_folder_that_stops_taking_writes_during_play_is_said_once()
    {
        using var folder = new TempFolder();
        var settings = StoredSettings.Open(folder.Path, new Log());
        using var world = GameSetup.CreateWorld(Content.LevelListContentTests.ContentRoot, settings);
        var host = new HeadlessHost(world);
        world.Scenes.LoadNow(GameSetup.FirstScene);
        host.Frames(3);
        Assert.Equal(0, Notices(world));

        // A directory under the settings file's own name makes later writes to that path fail; the
        // two point changes after it must still give one notice.
        File.Delete(settings.FilePath!);
        Directory.CreateDirectory(settings.FilePath!);
        GameInfo.Instance(world)!.AddPoint(50);
        GameInfo.Instance(world)!.AddPoint(70);
        host.Frames(2);

        Assert.Equal(1, Notices(world));
        Assert.Equal(120, GameInfo.Instance(world)!.GetPoint());
    }
}
