using StarTrace.Runtime.Storage;

namespace StarTrace.Services.Levels;

/// <summary>
/// Per-level records in the stored settings: "level.&lt;name&gt;.completed" and "level.&lt;name&gt;.&lt;flag&gt;",
/// each 1 for true. Every change is stored at once by the settings themselves, so nothing waits for an exit.
/// </summary>
public sealed class LevelRecords(StoredSettings settings)
{
    public const string CompletedFlag = "completed";
    public const string OneStarFlag = "star_1", TwoStarFlag = "star_2", ThreeStarFlag = "star_3";

    /// <summary>The star flags in the order they are earned: a level with n stars has the first n set.</summary>
    public static readonly IReadOnlyList<string> StarFlags = [OneStarFlag, TwoStarFlag, ThreeStarFlag];

    public StoredSettings Settings { get; } = settings;

    public static string Key(string level, string flag) => $"level.{level}.{flag}";

    public bool Get(string level, string flag) => Settings.GetInt(Key(level, flag), 0) == 1;

    public void Set(string level, string flag, bool value)
    {
        string key = Key(level, flag);
        int stored = value ? 1 : 0;
        // An unchanged value is not written again: each write is a file replacement.
        if (Settings.HasKey(key) && Settings.GetInt(key, -1) == stored) return;
        Settings.SetInt(key, stored);
    }

    public bool IsCompleted(string level) => Get(level, CompletedFlag);

    public void MarkCompleted(string level) => Set(level, CompletedFlag, true);

    /// <summary>Stars earned, 0 to 3: the star flags are set in order, so the count of true ones is the best result.</summary>
    public int Stars(string level)
    {
        int n = 0;
        for (int i = 0; i < StarFlags.Count; i++) if (Get(level, StarFlags[i])) n++;
        return n;
    }
}
