namespace StarTrace.Desktop.Drawing;

/// <summary>
/// Where each glyph's cell goes in a font atlas: rows of cells, tallest first, in the narrowest power-of-two width
/// that gives the smallest atlas, and only as tall as its rows. Glyphs are much shorter than the font's height on
/// average, so this takes a fraction of a square atlas with rows of the full height.
/// </summary>
internal static class GlyphPacking
{
    /// <summary>No texture side above this: every GL the game runs on takes it.</summary>
    public const int MaxSide = 4096;

    /// <summary>Places cells (widths and heights in texels) without overlap; returns the atlas's size. <paramref name="at"/> gets each cell's top-left corner.</summary>
    public static (int Width, int Height) Pack(ReadOnlySpan<(int W, int H)> cells, Span<(int X, int Y)> at)
    {
        if (at.Length < cells.Length) throw new ArgumentException("one place is needed for every cell", nameof(at));
        var order = new int[cells.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        var heights = new int[cells.Length];
        for (int i = 0; i < heights.Length; i++) heights[i] = cells[i].H;
        // Tallest first, so each row's height is set by its first cell and wastes little under the others.
        Array.Sort(heights, order);
        Array.Reverse(order);

        int widest = 1;
        foreach (var c in cells) widest = Math.Max(widest, c.W);
        int best = 0, bestHeight = 0;
        for (int width = 1; width <= MaxSide; width *= 2)
        {
            if (width < widest) continue;
            int height = Rows(cells, order, width, default);
            long area = (long)width * height;
            if (best == 0 || (height <= MaxSide && (bestHeight > MaxSide || area < (long)best * bestHeight)))
            {
                best = width;
                bestHeight = height;
            }
        }
        if (best == 0) throw new ArgumentException($"a cell {widest} texels wide does not fit a {MaxSide}-texel atlas", nameof(cells));
        Rows(cells, order, best, at);
        return (best, Math.Max(1, bestHeight));
    }

    private static int Rows(ReadOnlySpan<(int W, int H)> cells, int[] order, int width, Span<(int X, int Y)> at)
    {
        int x = 0, y = 0, row = 0;
        foreach (int i in order)
        {
            var c = cells[i];
            if (x > 0 && x + c.W > width)
            {
                y += row;
                x = 0;
                row = 0;
            }
            if (!at.IsEmpty) at[i] = (x, y);
            x += c.W;
            row = Math.Max(row, c.H);
        }
        return y + row;
    }
}
