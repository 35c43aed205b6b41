/*
 * Checks FontTables against the bundled font and against small hand-built byte arrays. Two tests
 * take a copy of the font whose character map leads from TextShaper.GlyphCodepoints plus a glyph
 * id to that glyph: one looks the glyphs up through HarfBuzz, the other compares the bitmaps
 * raylib draws from copy and font. The refusal test feeds Read the arrays that Header and
 * WithTable build and looks for a telling part of each exception message.
 */
using System.Buffers.Binary;
using HarfBuzzSharp;
using Raylib_cs;
using StarTrace.Desktop.Drawing;
using StarTrace.Desktop.Text;
using GlyphInfo = Raylib_cs.GlyphInfo;

namespace StarTrace.Desktop.Tests.Text;

public sealed unsafe class FontTablesTests
{
    private static readonly byte[] Bundled = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "fonts", TextDrawer.FontFile));

    [Fact]
    public void The_glyph_id_copy_reaches_every_glyph_and_nothing_else()
    {
        var tables = FontTables.Read(Bundled);
        var copy = tables.WithGlyphIdCharacterMap(TextShaper.GlyphCodepoints);

        using var blob = FontBlob.From(copy);
        using var face = new Face(blob, 0);
        using var font = new HarfBuzzSharp.Font(face);
        // The copy changes only how glyphs are reached, so HarfBuzz must still count as many as
        // the tables read from the font itself.
        Assert.Equal(tables.GlyphCount, face.GlyphCount);
        // Glyph 0 is the missing-glyph box, which a lookup never reports as found.
        foreach (int g in new[] { 1, 2, tables.GlyphCount / 2, tables.GlyphCount - 1 })
        {
            // The ids tried are the two lowest after 0, one in the middle and the very last, where
            // an off-by-one in the map's range would show.
            Assert.True(font.TryGetNominalGlyph(TextShaper.GlyphCodepoints + g, out uint found), $"glyph {g} is not reached");
            Assert.Equal((uint)g, found);
        }
        // One past the last glyph must miss, and so must a plain letter: the font's own characters
        // are not carried over into the copy's map.
        Assert.False(font.TryGetNominalGlyph(TextShaper.GlyphCodepoints + tables.GlyphCount, out _));
        Assert.False(font.TryGetNominalGlyph('A', out _));
        Assert.Equal(FontTables.Read(copy).LineUnits, tables.LineUnits);
    }

    [Theory]
    [InlineData('A')]
    [InlineData('g')]
    [InlineData('\u0628')] // beh, alone
    [InlineData('\u0663')] // Arabic-Indic three
    public void The_rasteriser_draws_a_glyph_from_the_copy_as_it_draws_its_character_from_the_font(char character)
    {
        var tables = FontTables.Read(Bundled);
        using var blob = FontBlob.From(Bundled);
        using var face = new Face(blob, 0);
        using var font = new HarfBuzzSharp.Font(face);
        // The glyph id comes from the font's own map; added to GlyphCodepoints below, it names the
        // same glyph in the copy.
        Assert.True(font.TryGetNominalGlyph(character, out uint glyph));

        var byCharacter = Rasterize(Bundled, character);
        var byGlyph = Rasterize(tables.WithGlyphIdCharacterMap(TextShaper.GlyphCodepoints), TextShaper.GlyphCodepoints + (int)glyph);
        try
        {
            Assert.Equal((byCharacter->OffsetX, byCharacter->OffsetY, byCharacter->AdvanceX), (byGlyph->OffsetX, byGlyph->OffsetY, byGlyph->AdvanceX));
            var a = byCharacter->Image;
            var b = byGlyph->Image;
            Assert.Equal((a.Width, a.Height, a.Format), (b.Width, b.Height, b.Format));
            // One byte per pixel: raylib's default font type rasterises to 8-bit greyscale. An
            // empty bitmap would make the comparison pass without proof, hence the check above
            // zero.
            int bytes = a.Width * a.Height;
            Assert.True(bytes > 0);
            Assert.True(new ReadOnlySpan<byte>(a.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(b.Data, bytes)));
        }
        finally
        {
            // Raylib allocated both results in native memory, which the garbage collector does not
            // see, so they are freed even when an assertion throws.
            Raylib.UnloadFontData(byCharacter, 1);
            Raylib.UnloadFontData(byGlyph, 1);
        }
    }

    private static GlyphInfo* Rasterize(byte[] data, int codepoint)
    {
        // The array is pinned only for the duration of the call, so raylib reads from an address
        // that cannot move.
        fixed (byte* bytes = data)
            return Raylib.LoadFontData(bytes, data.Length, 48, &codepoint, 1, FontType.Default);
    }

    public static TheoryData<string, byte[], string> Damaged => new()
    {
        { "empty", [], "too short" },
        { "a PNG", [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 0], "not a TrueType font" },
        { "a directory longer than the file", Header(tables: 40), "cut short" },
        { "a table past the end", WithTable(Header(tables: 1), "glyf", offset: 1000, length: 10), "table glyf lies outside" },
        { "no horizontal header", WithTable(Header(tables: 1), "maxp", offset: 0, length: 6), "no hhea table" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_font_is_refused_saying_what_is_wrong(string what, byte[] data, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => FontTables.Read(data));
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    private static byte[] Header(int tables)
    {
        // Room is made for one table record at most. With 40 tables the directory would need 12 +
        // 16 * 40 = 652 bytes, but the array has 28, which is the "cut short" case.
        var data = new byte[12 + 16 * Math.Min(tables, 1)];
        BinaryPrimitives.WriteUInt32BigEndian(data, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(4), (ushort)tables);
        return data;
    }

    private static byte[] WithTable(byte[] data, string tag, int offset, int length)
    {
        // The only record follows the 12-byte header: tag at 0, checksum at 4 (left zero), offset
        // at 8, length at 12. The "glyf" case claims bytes 1000 to 1010 of a 28-byte array; the
        // "maxp" case stays inside it, so the reader gets as far as missing hhea.
        var record = data.AsSpan(12, 16);
        for (int i = 0; i < 4; i++) record[i] = (byte)tag[i];
        BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)offset);
        BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)length);
        return data;
    }
}
