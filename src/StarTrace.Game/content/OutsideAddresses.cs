using System.Text.Json;
using StarTrace.Runtime;

namespace StarTrace.Game.Content;

/// <summary>
/// The addresses outside the game (the game's store pages, the maker's pages), read from content/links.json:
/// one object of names and absolute http or https addresses. An entry that is not such an address is left out
/// with a log line naming it, so nothing can hand the system a file path or another scheme to open.
/// </summary>
public sealed class OutsideAddresses
{
    public const string FileName = "links.json";

    /// <summary>The game's page in the Android store: the text that sharing sends.</summary>
    public const string StorePageKey = "storePage";

    /// <summary>The game's page in Apple's store.</summary>
    public const string StorePageIosKey = "storePageIos";

    private readonly Dictionary<string, string> _addresses;

    private OutsideAddresses(Dictionary<string, string> addresses) => _addresses = addresses;

    public static OutsideAddresses Empty { get; } = new(new Dictionary<string, string>());

    /// <summary>The address stored under <paramref name="key"/>; null when there is none.</summary>
    public string? Get(string key) => _addresses.GetValueOrDefault(key);

    /// <summary>The addresses the world was given; none when it was given no file.</summary>
    public static OutsideAddresses Of(World world) => world.Services.Get<OutsideAddresses>() ?? Empty;

    public static OutsideAddresses Load(string contentRoot, Log log)
    {
        string path = Path.Combine(contentRoot, FileName);
        try
        {
            return Parse(File.ReadAllText(path), FileName, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{FileName}: cannot be read ({e.Message}); there are no outside addresses");
            return Empty;
        }
    }

    public static OutsideAddresses Parse(string json, string source, Log log)
    {
        var addresses = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"{source}: the file must hold one object of names and addresses; there are no outside addresses");
                return Empty;
            }
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                string? text = entry.Value.ValueKind == JsonValueKind.String ? entry.Value.GetString() : null;
                if (text != null && IsWebAddress(text)) addresses[entry.Name] = text;
                else log.Error($"{source}: '{entry.Name}' is not an absolute http or https address; it is left out");
            }
        }
        catch (JsonException e)
        {
            log.Error($"{source}: not valid JSON ({e.Message}); there are no outside addresses");
            return Empty;
        }
        return new OutsideAddresses(addresses);
    }

    private static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && uri.Host.Length > 0;
}
