namespace StarTrace.SettingsCrashProbe;

/// <summary>Keys and the filler text the counting probe writes; the tests check them after each kill.</summary>
public static class CrashProbeKeys
{
    public const string Counter = "counter";
    public const string Padding = "padding";

    // Makes each write a few tens of kilobytes, so a kill has a wide window to land inside one.
    public static readonly string PaddingText = string.Concat(Enumerable.Range(0, 4096).Select(i => $"{i:x4}-ok;"));
}
