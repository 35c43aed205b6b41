/*
 * Presses the share component in a headless world and checks what reaches the desktop bridge, the
 * clipboard and the screen. Setup registers the addresses and the bridge before a test adds the
 * component, and collects copied text and log lines in lists the tests read afterwards. The last
 * test skips that setup and reads the real content file, because the others run on made-up
 * addresses.
 */
using StarTrace.Game.Content;
using StarTrace.Game.Services;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Ui;
using StarTrace.Services.Sharing;

namespace StarTrace.Game.Tests.Services;

public sealed class ShareAppTests
{
    private const string Page = "https://startrace.example/play";

    private static (World World, HeadlessHost Host, DesktopClassBridge Bridge, List<string> Clipboard, MemoryLogSink Log) Setup()
    {
        var world = new World();
        var log = world.Capture();
        // Only the third address is Page, so a share that picked one of the other three would fail
        // the body and clipboard checks.
        world.Services.Add(new OutsideAddresses("https://social.example/a", "https://social.example/b", Page, "https://startrace.example/ios"));
        var clipboard = new List<string>();
        var bridge = GameSetup.AddDesktopBridge(world, clipboard.Add);
        return (world, new HeadlessHost(world, 0.1f), bridge, clipboard, log);
    }

    [Fact]
    public void Every_press_builds_and_starts_its_own_send_intent_with_the_same_subject_and_the_page_alone()
    {
        var (world, host, bridge, clipboard, log) = Setup();
        using var _ = world;
        var share = world.CreateObject("BtnShare").AddComponent<ShareApp>();
        // Read before any press or frame, so both fields must be filled by the time AddComponent
        // returns.
        Assert.Equal(("Share", Page), (share.subject, share.body));

        share.shareText();
        share.shareText();

        Assert.Equal(2, bridge.Started.Count);
        // The count alone would also pass if one intent were started twice.
        Assert.NotSame(bridge.Started[0], bridge.Started[1]);
        foreach (var intent in bridge.Started)
        {
            Assert.Equal((DesktopClassBridge.ActionSend, "text/plain"), (intent.Action, intent.Type));
            // Comparing the whole dictionary makes an unexpected further extra fail too.
            Assert.Equal(new Dictionary<string, string>
            {
                [DesktopClassBridge.ExtraSubject] = "Share",
                [DesktopClassBridge.ExtraText] = Page,
            }, intent.Extras);
        }
        Assert.Equal(new[] { Page, Page }, clipboard);

        // The notice is looked up only after a frame has run; running past NoticeSeconds must then
        // leave no notice from either press.
        host.Frame();
        var notice = world.FindByName(DesktopClassBridge.NoticeObject);
        Assert.Equal(DesktopClassBridge.NoticeTextKey, notice!.GetComponentInChildren<TextLabel>()!.Key);
        host.RunFor(DesktopClassBridge.NoticeSeconds + 0.2f);
        Assert.Null(world.FindByName(DesktopClassBridge.NoticeObject));
        Assert.Empty(log.Errors());
    }

    [Fact]
    public void A_bridge_call_the_platform_does_not_know_ends_the_press_with_a_logged_error_and_the_next_press_starts_again()
    {
        var (world, host, bridge, clipboard, log) = Setup();
        using var _ = world;
        var obj = world.CreateObject("BtnShare");
        obj.AddComponent<ShareApp>();
        var button = obj.AddComponent<Button>();
        // Added ahead of shareText, so the failing listener runs first. One started intent and one
        // copied text then show that its exception is logged under the button's name and does not
        // keep the later listener from running.
        button.Click.AddListener(() => world.Services.Get<Platform.IClassBridge>()!.GetClass("android.app.AlertDialog"));
        button.Click.AddListener(obj.GetComponent<ShareApp>()!.shareText);

        button.Click.Invoke();

        var error = Assert.Single(log.Errors());
        Assert.Contains("the desktop bridge has no class 'android.app.AlertDialog'", error);
        Assert.Contains("BtnShare", error);
        Assert.Single(bridge.Started);
        Assert.Equal(new[] { Page }, clipboard);
        // Called directly rather than through the button, so the exception reaches the caller. The
        // three calls cover constructor arguments, a method and a static field the bridge does not
        // know.
        Assert.Throws<BridgeException>(() => bridge.NewObject("android.content.Intent", ["extra"]));
        Assert.Throws<BridgeException>(() => bridge.Started[0].Call("setFlags", [1]));
        Assert.Throws<BridgeException>(() => bridge.GetClass(DesktopClassBridge.IntentClass).GetStatic("ACTION_VIEW"));
    }

    [Fact]
    public void The_content_file_holds_the_store_page_that_sharing_sends()
    {
        using var world = new World();
        var log = world.Capture();
        // Reading with the world's log lets the final check catch errors reported while the file
        // is parsed.
        var addresses = OutsideAddresses.Read(Content.LevelListContentTests.ContentRoot, world.Log);
        Assert.StartsWith("https://", addresses!.StorePage);
        Assert.StartsWith("https://", addresses.StorePageIos);
        Assert.Empty(log.Errors());
    }
}
