using System.Globalization;

namespace StarTrace.Runtime.Texts;

/// <summary>
/// The interface texts of the world's language, looked up by key from code and from scene files (a
/// <see cref="Ui.TextLabel.Key"/>). Tables are files "&lt;language&gt;.json" of one folder, read when first needed. A key
/// the language lacks falls back to the fallback language's text, then to the key itself, each with one error
/// line, so a missing text shows something and is reported once.
/// </summary>
public sealed class Strings
{
    /// <summary>The language every other one falls back to; its table is complete.</summary>
    public const string FallbackLanguage = "en";

    /// <summary>Key of a table's writing direction: "rtl" for a right-to-left language.</summary>
    public const string DirectionKey = "language.direction";

    private readonly Func<string, StringTable?> _load;
    private readonly Log _log;
    private readonly Dictionary<string, StringTable?> _tables = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private string _language = FallbackLanguage;
    // A set without tables (a world without content) gives the keys themselves without a word.
    private bool _quiet;

    public Strings(Func<string, StringTable?> load, Log log)
    {
        _load = load;
        _log = log;
    }

    /// <summary>Tables from the files of a folder; a missing or damaged one is reported and counts as empty.</summary>
    public static Strings FromFolder(string folder, Log log) => new(language => ReadFile(folder, language, log), log);

    /// <summary>Tables given whole (tests).</summary>
    public static Strings Of(Log log, params StringTable[] tables)
    {
        var byLanguage = tables.ToDictionary(t => t.Language, StringComparer.Ordinal);
        return new Strings(language => byLanguage.GetValueOrDefault(language), log);
    }

    /// <summary>
    /// The world's strings. A world given none gets its content folder's tables in English when its scenes come
    /// from a content folder that has them, and otherwise (a runtime test) a set without tables, whose lookups
    /// quietly give the keys themselves.
    /// </summary>
    public static Strings For(World world)
    {
        lock (world.Services)
        {
            if (world.Services.Get<Strings>() is { } strings) return strings;
            var folder = world.Scenes.Source is Scenes.ContentSceneSource content ? ContentFolders.Folder(content.ContentRoot, ContentFolders.Strings) : null;
            var made = folder != null && Directory.Exists(folder)
                ? FromFolder(folder, world.Log)
                : new Strings(_ => null, world.Log) { _quiet = true };
            world.Services.Add(made);
            return made;
        }
    }

    /// <summary>Language codes with a table in the folder, fallback first.</summary>
    public static IReadOnlyList<string> LanguagesIn(string folder)
    {
        if (!Directory.Exists(folder)) return new[] { FallbackLanguage };
        return Directory.EnumerateFiles(folder, "*.json")
            .Select(Path.GetFileNameWithoutExtension)
            .OfType<string>()
            .Where(IsLanguageCode)
            .OrderBy(l => l == FallbackLanguage ? 0 : 1).ThenBy(l => l, StringComparer.Ordinal)
            .ToArray();
    }

    /// <summary>A plain language code: two or three lower-case letters.</summary>
    public static bool IsLanguageCode(string? code) =>
        code is { Length: 2 or 3 } && code.All(c => c is >= 'a' and <= 'z');

    /// <summary>Raised after <see cref="Language"/> changed, so what shows texts can take the new ones.</summary>
    public event Action? Changed;

    /// <summary>The language texts are taken in; one that is not a plain code is refused with an error line.</summary>
    public string Language
    {
        get => _language;
        set
        {
            if (!IsLanguageCode(value))
            {
                _log.Error($"'{value}' is not a language code; the texts stay in '{_language}'");
                return;
            }
            if (value == _language) return;
            _language = value;
            Changed?.Invoke();
        }
    }

    /// <summary>True when the language is written right to left: screens mirror.</summary>
    public bool RightToLeft => Table(_language) is { } t && t.TryGet(DirectionKey, out var d) && d == "rtl";

    /// <summary>True when the key has a text in the language itself (not only through the fallback).</summary>
    public bool Has(string key) => Table(_language)?.TryGet(key, out _) == true;

    /// <summary>The text of a key in the language; see the class summary for what a missing one gives.</summary>
    public string Get(string key)
    {
        if (Table(_language) is { } own && own.TryGet(key, out var text)) return text;
        string? fallbackText = null;
        bool fallback = _language != FallbackLanguage && Table(FallbackLanguage) is { } f && f.TryGet(key, out fallbackText);
        bool first;
        lock (_reported) first = _reported.Add(_language + "\n" + key);
        if (!_quiet && first)
            _log.Error(fallback
                ? $"{ContentFolders.Strings}/{_language}.json has no text for '{key}'; the {FallbackLanguage} one is shown"
                : $"No text for '{key}' in {ContentFolders.Strings}/{_language}.json; the key is shown");
        return fallback ? fallbackText! : key;
    }

    /// <summary>The key's text with "{0}", "{1}"… replaced by the given values.</summary>
    public string Format(string key, params string[] values)
    {
        string text = Get(key);
        for (int i = 0; i < values.Length; i++)
            text = text.Replace("{" + i.ToString(CultureInfo.InvariantCulture) + "}", values[i], StringComparison.Ordinal);
        return text;
    }

    /// <summary>
    /// The text for a count: the key with the language's plural form appended ("key.one", "key.other"; Arabic also
    /// "zero", "two", "few" and "many"), a missing form giving "key.other"; "{0}" is the count in the language's digits.
    /// </summary>
    public string Count(string key, int n)
    {
        string form = PluralForm(_language, n);
        string chosen = HasAnywhere(key + "." + form) ? key + "." + form : key + ".other";
        return Format(chosen, Number(n));
    }

    /// <summary>A whole number in the language's digits (Arabic-Indic in Arabic).</summary>
    public string Number(int n)
    {
        string western = n.ToString(CultureInfo.InvariantCulture);
        return _language == "ar" ? ArabicIndicDigits(western) : western;
    }

    /// <summary>The text with its digits 0 to 9 written as the Arabic-Indic ones (٠ to ٩).</summary>
    public static string ArabicIndicDigits(string text) => string.Create(text.Length, text, static (span, w) =>
    {
        for (int i = 0; i < w.Length; i++) span[i] = w[i] is >= '0' and <= '9' ? (char)('\u0660' + (w[i] - '0')) : w[i];
    });

    /// <summary>The plural form a count takes in a language (the common plural rules, for English and Arabic).</summary>
    public static string PluralForm(string language, int n)
    {
        int abs = Math.Abs(n);
        if (language == "ar")
        {
            int last2 = abs % 100;
            return abs switch
            {
                0 => "zero",
                1 => "one",
                2 => "two",
                _ when last2 is >= 3 and <= 10 => "few",
                _ when last2 is >= 11 and <= 99 => "many",
                _ => "other",
            };
        }
        return abs == 1 ? "one" : "other";
    }

    private bool HasAnywhere(string key) =>
        Table(_language)?.TryGet(key, out _) == true || Table(FallbackLanguage)?.TryGet(key, out _) == true;

    private StringTable? Table(string language)
    {
        lock (_tables)
        {
            if (!_tables.TryGetValue(language, out var table))
            {
                table = _load(language);
                _tables[language] = table;
            }
            return table;
        }
    }

    private static StringTable? ReadFile(string folder, string language, Log log)
    {
        string file = language + ".json";
        string path = Path.Combine(folder, file);
        if (!File.Exists(path))
        {
            log.Error($"{ContentFolders.Strings}/{file} not found; texts of '{language}' fall back to {FallbackLanguage}");
            return null;
        }
        try
        {
            return StringTable.Parse(language, File.ReadAllText(path), $"{ContentFolders.Strings}/{file}");
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            log.Error(e.Message);
            return null;
        }
    }
}
