using StarTrace.Runtime;
using StarTrace.Services.Notices;

namespace StarTrace.Services.Sharing;

/// <summary>
/// The desktop's stand-in for the Android class bridge, enough for sharing: the send intent with its static
/// names and setters, and the game's host class with its current activity. Starting a send-text intent copies
/// the text to the clipboard and shows "Link copied". Anything else throws a <see cref="BridgeException"/>.
/// </summary>
public sealed class DesktopClassBridge
{
    public const string IntentClass = "android.content.Intent";

    /// <summary>The class that hosts the running game in its Android activity.</summary>
    public const string HostClass = "org.startrace.host.GameHost";

    public const string ActionSend = "android.intent.action.SEND";
    public const string ExtraSubject = "android.intent.extra.SUBJECT";
    public const string ExtraText = "android.intent.extra.TEXT";
    public const string TextType = "text/plain";

    public const string NoticeObject = "LinkCopiedNotice";
    public const string NoticeTextKey = "share.copied";
    public const float NoticeSeconds = 3f;

    private readonly World _world;
    private readonly Action<string> _copyToClipboard;
    private readonly List<BridgeIntent> _started = new();

    public DesktopClassBridge(World world, Action<string> copyToClipboard)
    {
        _world = world;
        _copyToClipboard = copyToClipboard;
        Activity = new BridgeActivity(this);
    }

    /// <summary>Every intent started in this run, in order.</summary>
    public IReadOnlyList<BridgeIntent> Started => _started;

    internal BridgeActivity Activity { get; }

    public BridgeClass GetClass(string fullName) => fullName switch
    {
        IntentClass => new BridgeClass(fullName, new Dictionary<string, object>
        {
            ["ACTION_SEND"] = ActionSend,
            ["EXTRA_SUBJECT"] = ExtraSubject,
            ["EXTRA_TEXT"] = ExtraText,
        }),
        HostClass => new BridgeClass(fullName, new Dictionary<string, object> { ["currentActivity"] = Activity }),
        _ => throw new BridgeException($"the desktop bridge has no class '{fullName}'"),
    };

    public BridgeObject NewObject(string className, object?[] args)
    {
        if (className != IntentClass) throw new BridgeException($"the desktop bridge cannot make an object of class '{className}'");
        if (args.Length != 0) throw new BridgeException($"the desktop bridge makes an '{IntentClass}' with no arguments, not {args.Length}");
        return new BridgeIntent();
    }

    internal void Start(BridgeIntent intent)
    {
        _started.Add(intent);
        if (intent.Action != ActionSend || intent.Type != TextType || !intent.Extras.TryGetValue(ExtraText, out var text))
            throw new BridgeException($"the desktop bridge starts only a send intent of type '{TextType}' with a text");
        _copyToClipboard(text);
        NoticeCard.Show(_world, NoticeObject, NoticeTextKey, NoticeSeconds);
    }
}
