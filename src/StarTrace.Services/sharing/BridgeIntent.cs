/*
 * Gathers an action, a type and text extras through calls made by method name, for
 * DesktopClassBridge.Start to check and read when the intent is started.
 */
namespace StarTrace.Services.Sharing;

/// <summary>The send intent: an action, a type and text extras, each setter returning the intent itself.</summary>
public sealed class BridgeIntent : BridgeObject
{
    private readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);

    public string? Action { get; private set; }
    public string? Type { get; private set; }
    public IReadOnlyDictionary<string, string> Extras => _extras;

    public override object? Call(string method, object?[] args)
    {
        // Name and argument kinds must both match: "setType" with a null or a number falls to the
        // default case and throws, leaving the intent unchanged.
        switch (method, args)
        {
            case ("setAction", [string action]):
                Action = action;
                return this;
            case ("setType", [string type]):
                Type = type;
                return this;
            case ("putExtra", [string name, string value]):
                // A repeated name replaces its earlier value.
                _extras[name] = value;
                return this;
            default:
                throw NoMethod(method, args);
        }
    }
}
