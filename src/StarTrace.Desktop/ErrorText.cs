namespace StarTrace.Desktop;

/// <summary>Quotes outside text in an error line, cut short, so a huge argument cannot flood the terminal or the log.</summary>
internal static class ErrorText
{
    public const int MaxShown = 60;

    public static string Cut(string text) => text.Length <= MaxShown ? text : text[..(MaxShown - 3)] + "...";
}
