using StarTrace.Runtime;
using StarTrace.Services.Application;
using StarTrace.Services.Notices;

namespace StarTrace.Game.Menu;

/// <summary>
/// Says on screen that an outside page could not be opened (no program on this computer opens web pages), naming its
/// site, so the grown-up who passed the gate for it is not left waiting for nothing. The reason goes to the log.
/// </summary>
public static class PageNotOpenedNotice
{
    public const string ObjectName = "PageNotOpenedNotice";

    /// <summary>String-table key of the notice; "{0}" is the page's site.</summary>
    public const string TextKey = "page.notOpened";

    private const float Seconds = 6f;

    /// <summary>From now on a page the application host could not open is said on screen, on the game's thread.</summary>
    public static void Watch(World world, ApplicationHost application) =>
        application.OpenFailed = (site, _) => world.Post(() => NoticeCard.Show(world, ObjectName, TextKey, Seconds, site));
}
