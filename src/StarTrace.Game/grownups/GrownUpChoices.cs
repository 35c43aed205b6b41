using System.Globalization;
using System.Runtime.CompilerServices;
using StarTrace.Game.Level;
using StarTrace.Game.Services;
using StarTrace.Runtime;
using StarTrace.Runtime.Storage;
using StarTrace.Services.Levels;

namespace StarTrace.Game.GrownUps;

/// <summary>
/// What grown-ups may change about how the game plays, and where each choice is kept: the adverts for the whole
/// home (in the household's file), the rest for each child (in that child's settings). Nothing stored means the
/// game plays as it always has. A stored value that is none of a choice's values is said once and the default
/// used; it stays stored until a grown-up chooses again.
/// </summary>
public static class GrownUpChoices
{
    /// <summary>Seconds on a level's clock: "30", "60", or "0" for no clock at all.</summary>
    public static readonly ChoiceKind Clock = new("clock", Whole: true, ["30", "60", "0"], "30");

    /// <summary>"1": adverts as the game has them; "0": none is requested or shown, nor anything they pay for.</summary>
    public static readonly ChoiceKind Adverts = new("adverts", Whole: true, ["1", "0"], "1", ForTheHome: true);

    /// <summary>"inOrder": each level opens after the one before it; "allOpen": every level can be chosen.</summary>
    public static readonly ChoiceKind LevelOrder = new("levelOrder", Whole: false, ["inOrder", "allOpen"], "inOrder");

    /// <summary>"capitals": A–Z before a–z; "small": a–z first.</summary>
    public static readonly ChoiceKind LettersFirst = new("lettersFirst", Whole: false, ["capitals", "small"], "capitals");

    /// <summary>"right" or "left": the demo hand is the child's writing hand and the mascot sits away from it.</summary>
    public static readonly ChoiceKind Hand = new("hand", Whole: false, ["right", "left"], "right");

    /// <summary>The interface language and the spoken prompts, kept per child like the rest.</summary>
    public static readonly ChoiceKind Language = new(InterfaceLanguage.SettingKey, Whole: false, ["en", "ar"], "en");
    public static readonly ChoiceKind Prompts = new(SpokenPrompt.SettingKey, Whole: true, ["1", "0"], "1");

    public static readonly IReadOnlyList<ChoiceKind> All = [Clock, Adverts, LevelOrder, LettersFirst, Hand, Language, Prompts];

    public const string NoClock = "0";
    public const string SmallFirst = "small";

    /// <summary>The choice stored under <paramref name="key"/>, or null.</summary>
    public static ChoiceKind? Find(string key) => All.FirstOrDefault(k => k.Key == key);

    // Values already said to be wrong, per world: a level start reads the clock every time.
    private static readonly ConditionalWeakTable<World, HashSet<string>> Said = new();

    /// <summary>The value in force: the stored one when it is one of the choice's values, else the default.</summary>
    public static string Current(World world, ChoiceKind kind)
    {
        string? stored = Stored(world, kind);
        if (stored == null || kind.Values.Contains(stored)) return stored ?? kind.Default;
        if (Said.GetOrCreateValue(world).Add(kind.Key + "=" + stored))
            world.Log.Error($"The stored choice \"{kind.Key}\" holds '{stored}', which is none of {string.Join(", ", kind.Values)}; '{kind.Default}' is used");
        return kind.Default;
    }

    // Read for a whole-number choice kept as something else: a value none of the choices has, so the default is used
    // rather than 0, which would mean "no clock".
    private const int NotWhole = int.MinValue;

    private static string? Stored(World world, ChoiceKind kind)
    {
        if (kind.ForTheHome)
        {
            var home = Household.Of(world);
            if (home == null || !home.HasHomeValue(kind.Key)) return null;
            return kind.Whole ? home.GetHomeInt(kind.Key, NotWhole).ToString(CultureInfo.InvariantCulture) : home.GetHomeText(kind.Key, "");
        }
        var settings = world.Settings;
        if (settings == null || !settings.HasKey(kind.Key)) return null;
        return kind.Whole ? settings.GetInt(kind.Key, NotWhole).ToString(CultureInfo.InvariantCulture) : settings.GetString(kind.Key);
    }

    /// <summary>Stores a choice and lets the game follow it at once; a value not among its values is refused with an error line.</summary>
    public static bool Choose(World world, ChoiceKind kind, string value)
    {
        if (!kind.Values.Contains(value))
        {
            world.Log.Error($"The choice \"{kind.Key}\" has no value '{value}'; it stays as it is");
            return false;
        }
        if (kind.ForTheHome)
        {
            var home = Household.Of(world);
            if (home == null) return false;
            if (kind.Whole) home.SetHomeInt(kind.Key, int.Parse(value, CultureInfo.InvariantCulture));
            else home.SetHomeText(kind.Key, value);
        }
        else
        {
            var settings = world.Settings;
            if (settings == null) return false;
            if (kind.Whole) settings.SetInt(kind.Key, int.Parse(value, CultureInfo.InvariantCulture));
            else settings.SetString(kind.Key, value);
        }
        Apply(world);
        return true;
    }

    // ---- what each choice means -------------------------------------------------------------------

    /// <summary>Seconds a level's clock starts with; null for no clock.</summary>
    public static float? ClockSeconds(World world)
    {
        string value = Current(world, Clock);
        return value == NoClock ? null : int.Parse(value, CultureInfo.InvariantCulture);
    }

    public static bool AdvertsOn(World world) => Current(world, Adverts) == "1";

    public static bool AllLevelsOpen(World world) => Current(world, LevelOrder) == "allOpen";

    public static bool SmallLettersFirst(World world) => Current(world, LettersFirst) == SmallFirst;

    public static bool LeftHanded(World world) => Current(world, Hand) == "left";

    /// <summary>True unless the grown-ups switched the spoken prompts off.</summary>
    public static bool PromptsOn(World world) => Current(world, Prompts) == "1";

    /// <summary>
    /// Lets what is already running follow the choices in force: the level list's order and locks, and the adverts.
    /// Called at start, after each choice and when another child starts playing.
    /// </summary>
    public static void Apply(World world)
    {
        if (LevelPackage.Of(world) is { } levels)
        {
            levels.AllOpen = AllLevelsOpen(world);
            LetterOrder.Apply(levels, SmallLettersFirst(world));
        }
        Admop.Instance(world)?.FollowAdvertsChoice();
    }

    /// <summary>Gives a new child the per-child choices of another, as they are stored there.</summary>
    internal static void CopyChildChoices(StoredSettings from, StoredSettings to)
    {
        foreach (var kind in All)
        {
            if (kind.ForTheHome || !from.HasKey(kind.Key)) continue;
            if (kind.Whole) to.SetInt(kind.Key, from.GetInt(kind.Key));
            else to.SetString(kind.Key, from.GetString(kind.Key));
        }
    }
}
