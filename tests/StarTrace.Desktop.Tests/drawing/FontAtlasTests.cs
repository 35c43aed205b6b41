/*
 * Checks glyph packing on bare cell sizes first, then on a real font: the finished atlas is
 * compared texel by texel with glyphs loaded separately through raylib. The class is unsafe
 * because image and glyph data are read through raw pointers.
 */
using Raylib_cs;
using StarTrace.Desktop.Drawing;

namespace StarTrace.Desktop.Tests.Drawing;

public sealed unsafe class FontAtlasTests
{
    /// <summary>
    /// The sizes are computed, not random, so a failure repeats: the mixed widths run from 8 to 47
    /// and the heights from 10 to 89.
    /// </summary>
    public static TheoryData<string, (int W, int H)[]> Layouts => new()
    {
        { "one cell", [(30, 40)] },
        { "cells of one size, more than a row", Enumerable.Repeat((20, 20), 70).ToArray() },
        { "mixed heights, as glyphs are", Enumerable.Range(0, 120).Select(i => (8 + i * 7 % 40, 10 + i * 13 % 80)).ToArray() },
        { "one cell wider than all the others together", [(10, 10), (900, 12), (10, 30), (11, 11)] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Packed_cells_lie_inside_the_atlas_apart_from_each_other_and_the_atlas_is_no_taller_than_its_rows(string layout, (int W, int H)[] cells)
    {
        var at = new (int X, int Y)[cells.Length];
        var (width, height) = GlyphPacking.Pack(cells, at);

        // A power of two has one bit set, so this gives zero: 64 & 63 is 0, while 96 & 95 is 64.
        Assert.True((width & (width - 1)) == 0, $"{layout}: width {width} is not a power of two");
        for (int i = 0; i < cells.Length; i++)
        {
            Assert.True(at[i].X >= 0 && at[i].Y >= 0 && at[i].X + cells[i].W <= width && at[i].Y + cells[i].H <= height, $"{layout}: cell {i} at {at[i]} leaves the {width}x{height} atlas");
            for (int j = 0; j < i; j++)
            {
                // Two cells are apart when one ends at or before the other's start on either axis,
                // so touching edges are allowed.
                bool apart = at[i].X + cells[i].W <= at[j].X || at[j].X + cells[j].W <= at[i].X
                    || at[i].Y + cells[i].H <= at[j].Y || at[j].Y + cells[j].H <= at[i].Y;
                Assert.True(apart, $"{layout}: cells {j} and {i} overlap");
            }
        }
        // The height must equal the bottom edge of the lowest cell, leaving no empty rows beneath
        // it.
        Assert.Equal(height, Enumerable.Range(0, cells.Length).Max(i => at[i].Y + cells[i].H));
    }

    [Fact]
    public void Every_glyph_is_found_whole_at_its_rectangle_with_clear_padding_around_and_white_gray_throughout()
    {
        string font = Path.Combine(AppContext.BaseDirectory, "content", "fonts", TextDrawer.FontFile);
        int[] codepoints = TextDrawer.Codepoints();
        const int size = 36, padding = 4;
        using var atlas = FontAtlas.Rasterize(font, size, codepoints)!;
        var data = File.ReadAllBytes(font);
        GlyphInfo* glyphs;
        // The arrays are pinned only while raylib reads them; the glyphs it returns are native
        // memory, released in the finally block.
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(bytes, data.Length, size, cps, codepoints.Length, FontType.Default);
        try
        {
            var image = atlas.Atlas;
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, image.Format);
            var texels = (byte*)image.Data;
            // One flag per texel, shared by all glyphs, so two padding rings that meet on a texel
            // fail as well.
            var covered = new bool[image.Width * image.Height];
            for (int g = 0; g < codepoints.Length; g++)
            {
                var rec = atlas.Rec(g);
                var own = glyphs[g].Image;
                Assert.Equal((own.Width, own.Height), ((int)rec.Width, (int)rec.Height));
                // The padding ring is drawn too (as the glyph's quad is that much larger), so it must be inside and clear.
                for (int y = (int)rec.Y - padding; y < rec.Y + rec.Height + padding; y++)
                    for (int x = (int)rec.X - padding; x < rec.X + rec.Width + padding; x++)
                    {
                        Assert.InRange(x, 0, image.Width - 1);
                        Assert.InRange(y, 0, image.Height - 1);
                        Assert.False(covered[y * image.Width + x], $"glyph {codepoints[g]:X} shares texel {x},{y} with another glyph");
                        covered[y * image.Width + x] = true;
                        // Coordinates within the glyph; they are negative in the padding to its
                        // left and above it.
                        int gx = x - (int)rec.X, gy = y - (int)rec.Y;
                        bool inside = gx >= 0 && gy >= 0 && gx < own.Width && gy < own.Height;
                        // Padding must have no coverage, and neither may a glyph that comes
                        // without a bitmap.
                        byte expected = inside && own.Data != null ? ((byte*)own.Data)[gy * own.Width + gx] : (byte)0;
                        // Each texel is two bytes, gray then alpha; the glyph's coverage is in the
                        // alpha, hence the + 1.
                        Assert.Equal(expected, texels[2 * (y * image.Width + x) + 1]);
                    }
            }
            // Gray stays white even where alpha is 0, so smoothing between texels changes only the
            // coverage and does not darken the edges.
            for (int k = 0; k < image.Width * image.Height; k++) Assert.Equal(255, texels[2 * k]);
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }
}
