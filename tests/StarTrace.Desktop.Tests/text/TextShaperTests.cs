using StarTrace.Desktop.Drawing;
using StarTrace.Desktop.Text;

namespace StarTrace.Desktop.Tests.Text;

/// <summary>Text shaped over the bundled font: the glyphs HarfBuzz picks from its layout tables, placed in reading order.</summary>
public sealed class TextShaperTests : IClassFixture<TextShaperTests.BundledFont>
{
    public sealed class BundledFont : IDisposable
    {
        public BundledFont()
        {
            string path = Path.Combine(AppContext.BaseDirectory, "content", "fonts", TextDrawer.FontFile);
            Shaper = TextShaper.Create(File.ReadAllBytes(path), TextDrawer.Codepoints());
        }

        internal TextShaper Shaper { get; }

        public void Dispose() => Shaper.Dispose();
    }

    private readonly TextShaper _shaper;

    public TextShaperTests(BundledFont font) => _shaper = font.Shaper;

    private string[] Names(string text)
    {
        var shaped = _shaper.Layout(text);
        var names = new string[shaped.Glyphs.Length];
        for (int i = 0; i < names.Length; i++) names[i] = _shaper.GlyphName(shaped.Glyphs[i]);
        return names;
    }

    // Glyphs left to right on the screen: a word's first letter is the rightmost. The names are the font's own
    // (its alef is "uni05D0.ar", its kaf "uni05DB.ar", its ain "uni1D25.ar"; the space is the Arabic half's, renamed
    // "space.1" when the two halves were merged).
    public static TheoryData<string, string, string[]> Words => new()
    {
        { "three joining letters: initial, medial, final", "بيت", ["teh.ar.fina", "yeh.ar.medi", "beh.ar.init"] },
        { "alef joins only to the letter before it, so the beh after it stands alone", "باب", ["beh.ar", "uni05D0.ar.fina", "beh.ar.init"] },
        { "lam and alef make one ligature", "لا", ["lam_uni05D0.ar"] },
        { "a longer word, medial forms in a row", "ملعب", ["beh.ar.fina", "uni1D25.ar.medi", "lam.ar.medi", "meem.ar.init"] },
        { "teh marbuta ends a word", "نجمة", ["tehMarbuta.ar.fina", "meem.ar.medi", "jeem.ar.medi", "noon.ar.init"] },
        { "two words, the first on the right", "شمس بيت", ["teh.ar.fina", "yeh.ar.medi", "beh.ar.init", "space.1", "seen.ar.fina", "meem.ar.medi", "sheen.ar.init"] },
    };

    [Theory]
    [MemberData(nameof(Words))]
    public void Arabic_words_take_their_joining_forms_right_to_left(string why, string word, string[] expected)
    {
        var names = Names(word);
        Assert.True(expected.SequenceEqual(names), $"{why}: expected {string.Join(" ", expected)}, got {string.Join(" ", names)}");
    }

    [Fact]
    public void Marks_sit_on_their_letters_without_taking_room()
    {
        var shaped = _shaper.Layout("كَتَبَ");
        var names = Names("كَتَبَ");

        Assert.Equal(["fatha.ar", "beh.ar.fina", "fatha.ar", "teh.ar.medi", "fatha.ar", "uni05DB.ar.init"], names);
        var plain = _shaper.Layout("كتب");
        Assert.Equal(plain.Lines[0].Width, shaped.Lines[0].Width);
        // The font's mark positioning lifts each fatha to its letter's height: without it they would all sit at 0.
        Assert.Contains(new[] { 0, 2, 4 }, i => shaped.Y[i] != 0f);
        Assert.NotEqual(shaped.Y[0], shaped.Y[4]);
    }

    public static TheoryData<string, string, string[]> MixedLines => new()
    {
        // Dal joins only to the letter before it: the second one stands alone.
        { "digits in Arabic keep their order, left of the word they follow", "عدد 12",
            ["one", "two", "space.1", "dal.ar", "dal.ar.fina", "uni1D25.ar.init"] },
        { "Arabic-Indic digits likewise", "عدد ١٢",
            ["one.ar", "two.ar", "space.1", "dal.ar", "dal.ar.fina", "uni1D25.ar.init"] },
        { "an Arabic word inside English", "A لا B", ["A", "space.1", "lam_uni05D0.ar", "space.1", "B"] },
        { "a Latin word inside Arabic", "قال hi", ["h", "i", "space.1", "lam.ar", "uni05D0.ar.fina", "qaf.ar.init"] },
    };

    [Theory]
    [MemberData(nameof(MixedLines))]
    public void A_mixed_line_places_its_runs_in_reading_order_left_to_right(string why, string line, string[] expected)
    {
        var names = Names(line);
        var shaped = _shaper.Layout(line);

        Assert.True(expected.SequenceEqual(names), $"{why}: expected {string.Join(" ", expected)}, got {string.Join(" ", names)}");
        for (int i = 1; i < shaped.X.Length; i++)
            Assert.True(shaped.X[i] > shaped.X[i - 1], $"{why}: glyph {i} ({names[i]}) is not right of the one before");
        Assert.True(shaped.Lines[0].Width > shaped.X[^1]);
    }

    [Fact]
    public void Lines_are_laid_out_apart_and_a_text_is_shaped_once()
    {
        var shaped = _shaper.Layout("سلم\nبيت");

        Assert.Equal(2, shaped.Lines.Count);
        Assert.Equal((0, 3), (shaped.Lines[0].Start, shaped.Lines[0].Count));
        Assert.Equal((3, 3), (shaped.Lines[1].Start, shaped.Lines[1].Count));
        Assert.Equal(0f, shaped.X[3]);
        Assert.Same(shaped, _shaper.Layout("سلم\nبيت"));
    }

    [Fact]
    public void Every_glyph_of_Arabic_text_is_drawn_from_one_of_the_atlases()
    {
        // Every letter of the alphabet at the start, in the middle and at the end of a word, with the marks and digits.
        var letters = string.Concat(Enumerable.Range(0x621, 0x64A - 0x621 + 1).Select(c => (char)c).Where(c => c is < '\u063B' or > '\u0640'));
        string text = string.Join(" ", letters.Select(c => $"{c} ب{c} ب{c}ب {c}ب")) + " كَتَبَ شُدَّ ١٢٣ 45 ABC؟،";
        var atlases = TextDrawer.Codepoints().Concat(_shaper.GlyphAtlasCodepoints).ToHashSet();

        var shaped = _shaper.Layout(text);

        Assert.DoesNotContain(0, shaped.Glyphs.ToArray());
        foreach (int cp in shaped.Codepoints)
            Assert.True(atlases.Contains(cp), $"codepoint {cp:X} is in no atlas");
    }
}
