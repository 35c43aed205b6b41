using StarTrace.Runtime;
using StarTrace.Runtime.Texts;
using StarTrace.Runtime.Ui;

namespace StarTrace.Game.GrownUps;

/// <summary>
/// The language of the interface's texts and voice: chosen in the grown-ups' settings and stored under
/// <see cref="SettingKey"/>; on the first start it comes from the system's locale, English when that names a
/// language the game has no table for.
/// </summary>
public static class InterfaceLanguage
{
    /// <summary>Stored setting: the language code, such as "en" or "ar".</summary>
    public const string SettingKey = "language";

    /// <summary>
    /// The language a POSIX locale asks for: LC_ALL, then LC_MESSAGES, then LANG, the first one set ("ar_EG.UTF-8"
    /// gives "ar"); null when none is set or it names no language ("C", "POSIX").
    /// </summary>
    public static string? FromLocale(string? lcAll, string? lcMessages, string? lang)
    {
        foreach (var value in new[] { lcAll, lcMessages, lang })
        {
            if (string.IsNullOrEmpty(value)) continue;
            int end = value.IndexOfAny(['_', '.', '@', '-']);
            string code = (end < 0 ? value : value[..end]).ToLowerInvariant();
            return Strings.IsLanguageCode(code) ? code : null;
        }
        return null;
    }

    /// <summary>
    /// Sets the world's language at start: the stored one, or else the system's when the game has it (stored
    /// then, so the game keeps it), or else English. A stored value the game has no table for is reported and
    /// left stored; English is used meanwhile.
    /// </summary>
    public static void Start(World world, string? systemLanguage, IReadOnlyList<string> available)
    {
        var settings = world.Settings;
        string chosen = Strings.FallbackLanguage;
        if (settings != null && settings.HasKey(SettingKey))
        {
            string stored = settings.GetString(SettingKey);
            if (available.Contains(stored)) chosen = stored;
            // Said on the first frame, once the host's log sinks are in.
            else world.Post(() => world.Log.Error($"The stored language '{stored}' has no texts; {Strings.FallbackLanguage} is used"));
        }
        else if (systemLanguage != null && available.Contains(systemLanguage))
        {
            chosen = systemLanguage;
            settings?.SetString(SettingKey, chosen);
        }
        Apply(world, chosen);
    }

    /// <summary>The grown-ups' choice: stored, and taken by the texts and the voice at once.</summary>
    public static void Choose(World world, string language)
    {
        if (!Strings.IsLanguageCode(language))
        {
            world.Log.Error($"'{language}' is not a language code; the language stays as it is");
            return;
        }
        world.Settings?.SetString(SettingKey, language);
        Apply(world, language);
    }

    /// <summary>The language the world's texts are in now.</summary>
    public static string Current(World world) => world.Services.Get<Strings>()?.Language ?? Strings.FallbackLanguage;

    private static void Apply(World world, string language)
    {
        world.Audio.SpeechLanguage = language;
        if (world.Services.Get<Strings>() is not { } strings) return;
        strings.Language = language;
        TextLabel.ApplyKeys(world);
        world.MarkChanged();
    }
}
