using System.Text;

namespace StarTrace.Game.GrownUps;

/// <summary>
/// Breaks a sentence at spaces onto lines that stay within a width, for the parents' corner's notes, whose length
/// depends on the attempt and the language. Widths are judged cautiously, as if every letter took
/// <see cref="LetterWidth"/> of the text size (the bundled font's letters average about 0.28 of it in a sentence), so a line never runs
/// past its label.
/// </summary>
internal static class NoteLines
{
    public const float LetterWidth = 0.34f;

    /// <summary>The text with its spaces turned into line breaks where a line would be too long.</summary>
    public static string Fit(string text, float size, float width)
    {
        int perLine = Math.Max(1, (int)(width / (size * LetterWidth)));
        if (text.Length <= perLine) return text;
        // Lines of about even length read better than a full one and a stub; the full width is the fallback.
        int lines = (text.Length + perLine - 1) / perLine;
        string even = Break(text, Math.Min(perLine, (text.Length + lines - 1) / lines + 6));
        return Count(even) <= lines ? even : Break(text, perLine);
    }

    private static string Break(string text, int perLine)
    {
        var lines = new StringBuilder(text.Length);
        int lineLength = 0;
        foreach (var word in text.Split(' '))
        {
            if (lineLength > 0 && lineLength + 1 + word.Length > perLine)
            {
                lines.Append('\n');
                lineLength = 0;
            }
            else if (lineLength > 0)
            {
                lines.Append(' ');
                lineLength++;
            }
            lines.Append(word);
            lineLength += word.Length;
        }
        return lines.ToString();
    }

    /// <summary>How many lines a text of <paramref name="size"/> fits in a height.</summary>
    public static int LinesIn(float height, float size) => Math.Max(1, (int)(height / (size * 1.05f)));

    public static int Count(string text) => text.Count(c => c == '\n') + 1;
}
