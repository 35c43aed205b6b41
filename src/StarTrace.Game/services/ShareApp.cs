using StarTrace.Game.Content;
using StarTrace.Game.Platform;
using StarTrace.Runtime;
using StarTrace.Services.Sharing;

namespace StarTrace.Game.Services;

/// <summary>
/// Shares the game's store page through the platform's send-text intent. Every press builds and starts a new
/// intent; a failing bridge call ends the press there and is reported by the button's handler logging.
/// </summary>
public sealed class ShareApp : Component
{
    public const string IntentClass = "android.content.Intent";

    /// <summary>The class through which the running game is hosted in its Android activity.</summary>
    public const string HostClass = DesktopClassBridge.HostClass;

    public string subject = "Share";

    /// <summary>The store page address; set when the component is created, from the outside addresses.</summary>
    public string body = "";

    /// <summary>The other store's page; not sent.</summary>
    public string bodyIos = "";

    protected override void OnCreate()
    {
        var addresses = OutsideAddresses.Of(World);
        body = addresses?.StorePage ?? "";
        bodyIos = addresses?.StorePageIos ?? "";
    }

    public void shareText()
    {
        var bridge = World.Services.Get<IClassBridge>()
            ?? throw new InvalidOperationException("this platform has no class bridge, so nothing can be shared");
        var intentClass = bridge.GetClass(IntentClass);
        var intent = bridge.NewObject(IntentClass);
        intent.Call<IBridgeObject>("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
        intent.Call<IBridgeObject>("setType", "text/plain");
        intent.Call<IBridgeObject>("putExtra", intentClass.GetStatic<string>("EXTRA_SUBJECT"), subject);
        intent.Call<IBridgeObject>("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), body);
        var activity = bridge.GetClass(HostClass).GetStatic<IBridgeObject>("currentActivity");
        activity.Call("startActivity", intent);
    }
}
