using StarTrace.Runtime.Texts;

namespace StarTrace.Runtime.Tests.Text;

/// <summary>
/// Lines of mixed text cut into runs and put in the order a reader expects. Each case gives the runs left to right
/// on the screen as "level:text", the text in memory order; an odd level is drawn from its end.
/// </summary>
public sealed class BidiOrderTests
{
    public static TheoryData<string, string, int?, string> Lines => new()
    {
        { "English alone is one run", "Trace the A", null, "0:Trace the A" },
        { "digits alone stay left to right", "12 + 3", null, "0:12 + 3" },
        { "Arabic alone is one right-to-left run, its marks with it", "كَتَبَ الولد", null, "1:كَتَبَ الولد" },
        { "a number in Arabic keeps its digits' order and goes where a right-to-left reader meets it", "عدد 12 تفاحة", null, "1: تفاحة|2:12|1:عدد " },
        { "a number that starts an Arabic line is read first, so it stands at the right", "12 سلم", null, "1: سلم|2:12" },
        { "Arabic-Indic digits are a number too", "عدد ١٢٣", null, "2:١٢٣|1:عدد " },
        { "separators between digits belong to the number", "رقم 1,500.25", null, "2:1,500.25|1:رقم " },
        { "a sign between European digits in English text is part of it", "2-3 apples", null, "0:2-3 apples" },
        { "a Latin word inside Arabic keeps its letters left to right", "قال hello لي", null, "1: لي|2:hello|1:قال " },
        { "an Arabic word inside English keeps the English around it in place", "I say سلم now", null, "0:I say |1:سلم|0: now" },
        { "a bracket between two directions takes the paragraph's", "abc (سلم)", null, "0:abc (|1:سلم|0:)" },
        { "punctuation that ends an Arabic sentence stays at its end (the left)", "ما هذا?", null, "1:ما هذا?" },
        { "spaces that end the line are at the paragraph's level", "hi سلم  ", null, "0:hi |1:سلم|0:  " },
        { "the paragraph's direction can be given: English in a right-to-left screen", "OK 3", 1, "2:OK 3" },
        { "a percent sign after European digits in English text is part of the number", "50% done", null, "0:50% done" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_is_cut_into_runs_shown_in_reading_order(string why, string line, int? paragraphLevel, string expected)
    {
        var runs = BidiOrder.VisualRuns(line, paragraphLevel);

        string shown = string.Join("|", runs.Select(r => $"{r.Level}:{line.Substring(r.Start, r.Length)}"));
        Assert.True(expected == shown, $"{why}: expected {expected}, got {shown}");
        Assert.Equal(line.Length, runs.Sum(r => r.Length));
    }

    [Theory]
    [InlineData("Hello", 0)]
    [InlineData("123 سلم", 1)]   // digits are weak: the first strong letter decides
    [InlineData("، hello", 0)]   // the Arabic comma is only a separator
    [InlineData("\u200Fabc", 1)] // a right-to-left mark decides as a letter would
    [InlineData("", 0)]
    public void The_paragraph_takes_the_direction_of_its_first_strong_character(string line, int level)
    {
        Assert.Equal(level, BidiOrder.ParagraphLevel(line));
    }

    [Theory]
    [InlineData("Points : 120", false)]
    [InlineData("٣", false)]            // Arabic-Indic digits read left to right on their own
    [InlineData("Élan – café", false)]
    [InlineData("أحسنت!", true)]
    [InlineData("A ب", true)]
    [InlineData("שלום", true)]
    public void Only_text_with_right_to_left_letters_needs_reordering(string text, bool expected)
    {
        Assert.Equal(expected, BidiCharacters.HasRightToLeft(text));
    }
}
