/*
 * Passes a send intent from a call made by name on to the desktop bridge, and refuses every other
 * call.
 */
namespace StarTrace.Services.Sharing;

/// <summary>The activity hosting the game: it starts intents.</summary>
public sealed class BridgeActivity : BridgeObject
{
    private readonly DesktopClassBridge _bridge;

    internal BridgeActivity(DesktopClassBridge bridge) => _bridge = bridge;

    public override object? Call(string method, object?[] args)
    {
        if (method != "startActivity" || args is not [BridgeIntent intent]) throw NoMethod(method, args);
        // Start throws for an intent it cannot send, so null comes back only after the text was
        // handled.
        _bridge.Start(intent);
        return null;
    }
}
