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
        world.Services.Add(OutsideAddresses.Parse($$"""{ "storePage": "{{Page}}", "storePageIos": "https://startrace.example/ios" }""", "links.json", world.Log));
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
        Assert.Equal(("Share", Page), (share.subject, share.body));

        share.shareText();
        share.shareText();

        Assert.Equal(2, bridge.Started.Count);
        Assert.NotSame(bridge.Started[0], bridge.Started[1]);
        foreach (var intent in bridge.Started)
        {
            Assert.Equal((DesktopClassBridge.ActionSend, "text/plain"), (intent.Action, intent.Type));
            Assert.Equal(new Dictionary<string, string>
            {
                [DesktopClassBridge.ExtraSubject] = "Share",
                [DesktopClassBridge.ExtraText] = Page,
            }, intent.Extras);
        }
        Assert.Equal(new[] { Page, Page }, clipboard);

        host.Frame();
        var notice = world.FindByName(DesktopClassBridge.NoticeObject);
        Assert.Equal(DesktopClassBridge.NoticeText, notice!.GetComponentInChildren<TextLabel>()!.Text);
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
        button.Click.AddListener(() => world.Services.Get<Platform.IClassBridge>()!.GetClass("android.app.AlertDialog"));
        button.Click.AddListener(obj.GetComponent<ShareApp>()!.shareText);

        button.Click.Invoke();

        var error = Assert.Single(log.Errors());
        Assert.Contains("the desktop bridge has no class 'android.app.AlertDialog'", error);
        Assert.Contains("BtnShare", error);
        Assert.Single(bridge.Started);
        Assert.Equal(new[] { Page }, clipboard);
        Assert.Throws<BridgeException>(() => bridge.NewObject("android.content.Intent", ["extra"]));
        Assert.Throws<BridgeException>(() => bridge.Started[0].Call("setFlags", [1]));
        Assert.Throws<BridgeException>(() => bridge.GetClass(DesktopClassBridge.IntentClass).GetStatic("ACTION_VIEW"));
    }

    [Theory]
    [InlineData("\"file:///etc/passwd\"")]
    [InlineData("\"javascript:alert(1)\"")]
    [InlineData("\"startrace.example/play\"")]
    [InlineData("12")]
    public void An_outside_address_that_is_not_a_web_address_is_left_out_and_named(string value)
    {
        using var world = new World();
        var log = world.Capture();
        var addresses = OutsideAddresses.Parse($$"""{ "storePage": {{value}}, "storePageIos": "https://startrace.example/ios" }""", "links.json", world.Log);

        Assert.Null(addresses.Get(OutsideAddresses.StorePageKey));
        Assert.Equal("https://startrace.example/ios", addresses.Get(OutsideAddresses.StorePageIosKey));
        Assert.Equal(new[] { "links.json: 'storePage' is not an absolute http or https address; it is left out" }, log.Errors());
    }

    [Fact]
    public void The_content_file_holds_the_store_page_that_sharing_sends()
    {
        using var world = new World();
        var log = world.Capture();
        var addresses = OutsideAddresses.Load(LevelListContent(), world.Log);
        Assert.StartsWith("https://", addresses.Get(OutsideAddresses.StorePageKey));
        Assert.Empty(log.Errors());
    }

    private static string LevelListContent() => Content.LevelListContentTests.ContentRoot;
}
