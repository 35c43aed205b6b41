using System.Text.Json;
using StarTrace.Runtime;

namespace StarTrace.Game.Content;

/// <summary>
/// The web addresses the game may send a player to, read from the content settings file
/// <see cref="FileName"/>: the maker's social pages and the game's store pages. Only addresses written there
/// leave the game, and the application host still refuses any that is not http or https.
/// </summary>
/// <param name="StorePage">The game's page in the Android store: the text that sharing sends.</param>
/// <param name="StorePageIos">The game's page in Apple's store; kept, not sent.</param>
public sealed record OutsideAddresses(string Facebook, string Instagram, string StorePage, string StorePageIos)
{
    public const string FileName = "addresses.json";

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The addresses the world was given; none when the content has no readable settings file.</summary>
    public static OutsideAddresses? Of(World world) => world.Services.Get<OutsideAddresses>();

    /// <summary>Reads the file of the content folder; a missing or broken file gives none and an error line naming it.</summary>
    public static OutsideAddresses? Read(string contentRoot, Log log)
    {
        string path = Path.Combine(contentRoot, FileName);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), Options);
            var root = doc.RootElement;
            string? facebook = Text(root, "facebook"), instagram = Text(root, "instagram");
            string? storePage = Text(root, "storePage"), storePageIos = Text(root, "storePageIos");
            if (facebook != null && instagram != null && storePage != null && storePageIos != null)
                return new OutsideAddresses(facebook, instagram, storePage, storePageIos);
            log.Error($"{FileName}: \"facebook\", \"instagram\", \"storePage\" and \"storePageIos\" must all be given as texts");
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            log.Error($"{FileName}: {e.Message}");
        }
        return null;
    }

    private static string? Text(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
