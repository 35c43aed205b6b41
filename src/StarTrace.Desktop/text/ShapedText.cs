namespace StarTrace.Desktop.Text;

/// <summary>
/// A text laid out once, for every size: its lines, each a row of glyphs left to right on the screen, with their
/// places in font units from the line's start (y downwards). Each glyph has its id in the font and the codepoint
/// that draws it from the atlases (<see cref="TextShaper.GlyphCodepoints"/> and up: the glyph atlas).
/// </summary>
internal sealed class ShapedText(ShapedText.Line[] lines, int[] glyphs, int[] codepoints, float[] x, float[] y)
{
    /// <summary>Glyphs <see cref="Start"/> to <see cref="Start"/> + <see cref="Count"/>; <see cref="Width"/> in font units.</summary>
    public readonly record struct Line(int Start, int Count, float Width);

    public IReadOnlyList<Line> Lines => lines;
    public ReadOnlySpan<int> Glyphs => glyphs;
    public ReadOnlySpan<int> Codepoints => codepoints;
    public ReadOnlySpan<float> X => x;
    public ReadOnlySpan<float> Y => y;
}
