using System.Text.Json;

namespace StarTrace.Runtime.Texts;

/// <summary>One language's interface texts by key, read from a flat JSON object of texts.</summary>
public sealed class StringTable
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly Dictionary<string, string> _texts;

    public StringTable(string language, IReadOnlyDictionary<string, string> texts)
    {
        Language = language;
        _texts = new Dictionary<string, string>(texts, StringComparer.Ordinal);
    }

    /// <summary>The language code, such as "en" or "ar": the file's name.</summary>
    public string Language { get; }

    public IEnumerable<string> Keys => _texts.Keys;

    public bool TryGet(string key, out string text) => _texts.TryGetValue(key, out text!);

    /// <summary>
    /// Reads one table. A file that is not a JSON object of texts throws <see cref="FormatException"/> with a message
    /// naming the file and, for a bad entry, its key; a key given twice is an error too.
    /// </summary>
    public static StringTable Parse(string language, string json, string fileName)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new FormatException($"{fileName}: not valid JSON ({e.Message})");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException($"{fileName}: expected an object of texts by key");
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String)
                    throw new FormatException($"{fileName}: '{entry.Name}': expected a text, found {entry.Value.ValueKind.ToString().ToLowerInvariant()}");
                if (!texts.TryAdd(entry.Name, entry.Value.GetString()!))
                    throw new FormatException($"{fileName}: '{entry.Name}': given twice");
            }
            return new StringTable(language, texts);
        }
    }
}
