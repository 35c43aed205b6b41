using HarfBuzzSharp;
using StarTrace.Runtime.Texts;
using HbBuffer = HarfBuzzSharp.Buffer;
using HbFont = HarfBuzzSharp.Font;

namespace StarTrace.Desktop.Text;

/// <summary>
/// Lays out text over the bundled font's own layout tables: each line is cut into runs of one direction
/// (<see cref="BidiOrder"/>), each run shaped by HarfBuzz (joining forms, ligatures, marks, kerning) and the
/// runs placed left to right in their visual order. Layouts are kept by text, so a text is shaped once however
/// often it is drawn; any thread may ask.
/// </summary>
internal sealed class TextShaper : IDisposable
{
    /// <summary>Glyph g of the font is drawn from the glyph atlas as this codepoint + g (a private-use plane).</summary>
    public const int GlyphCodepoints = 0xF0000;

    /// <summary>Space added between the glyphs of a left-to-right run, in font units a line: as the codepoint drawing spaces its letters (none in Arabic, whose letters join).</summary>
    public const float LetterSpacingPerLine = 1f / 36f;

    private readonly FontTables _tables;
    private readonly Blob _blob;
    private readonly Face _face;
    private readonly HbFont _font;
    private readonly HbBuffer _buffer = new();
    private readonly int[] _drawCodepoint;
    private readonly Language _arabic = new("ar");
    private readonly Dictionary<string, ShapedText> _layouts = new(StringComparer.Ordinal);

    /// <summary>Layouts kept at most; past it they are all let go (texts that change all the time, such as a count, would otherwise pile up).</summary>
    public const int KeptLayouts = 1024;

    private TextShaper(FontTables tables, Blob blob, Face face, HbFont font, int[] drawCodepoint, int[] glyphAtlas)
    {
        _tables = tables;
        _blob = blob;
        _face = face;
        _font = font;
        _drawCodepoint = drawCodepoint;
        GlyphAtlasCodepoints = glyphAtlas;
    }

    /// <summary>
    /// A shaper over a font's bytes. Glyphs that one of <paramref name="atlasCodepoints"/> reaches are drawn from
    /// the codepoint atlases by that codepoint; the others make up the glyph atlas. Throws when the font cannot be
    /// read or HarfBuzz's native library cannot be loaded.
    /// </summary>
    public static TextShaper Create(byte[] fontData, IReadOnlyList<int> atlasCodepoints)
    {
        var tables = FontTables.Read(fontData);
        var blob = FontBlob.From(fontData);
        var face = new Face(blob, 0);
        var font = new HbFont(face);
        int count = tables.GlyphCount;
        var draw = new int[count];
        Array.Fill(draw, -1);
        foreach (int cp in atlasCodepoints)
            if (font.TryGetNominalGlyph(cp, out uint glyph) && glyph > 0 && glyph < count && draw[glyph] < 0) draw[glyph] = cp;
        var atlas = new List<int>();
        for (int g = 0; g < count; g++)
        {
            if (draw[g] >= 0) continue;
            draw[g] = GlyphCodepoints + g;
            atlas.Add(draw[g]);
        }
        return new TextShaper(tables, blob, face, font, draw, atlas.ToArray());
    }

    /// <summary>Font units in the height a font size stands for (<see cref="FontTables.LineUnits"/>).</summary>
    public int LineUnits => _tables.LineUnits;

    /// <summary>The codepoints of the glyph atlas, in the font whose character map <see cref="GlyphIdFont"/> gives.</summary>
    public int[] GlyphAtlasCodepoints { get; }

    /// <summary>The font with a character map that reaches glyph g as <see cref="GlyphCodepoints"/> + g, for rasterising the glyph atlas.</summary>
    public byte[] GlyphIdFont() => _tables.WithGlyphIdCharacterMap(GlyphCodepoints);

    /// <summary>The layout of a text, shaped at its first call.</summary>
    public ShapedText Layout(string text)
    {
        lock (_layouts)
        {
            if (_layouts.TryGetValue(text, out var kept)) return kept;
            if (_layouts.Count >= KeptLayouts) _layouts.Clear();
            var shaped = Shape(text);
            _layouts.Add(text, shaped);
            return shaped;
        }
    }

    /// <summary>How many texts are laid out and kept.</summary>
    public int LayoutCount
    {
        get { lock (_layouts) return _layouts.Count; }
    }

    /// <summary>The font's name for a glyph (for tests and diagnostics).</summary>
    public string GlyphName(int glyph) => _font.TryGetGlyphName((uint)glyph, out var name) ? name : $"glyph{glyph}";

    /// <summary>Lays out a text of one or more lines ('\n' between them; a '\r' is dropped).</summary>
    private ShapedText Shape(string text)
    {
        if (text.Contains('\r')) text = text.Replace("\r", "", StringComparison.Ordinal);
        var lines = new List<ShapedText.Line>();
        var glyphs = new List<int>();
        var codepoints = new List<int>();
        var x = new List<float>();
        var y = new List<float>();
        float spacing = LetterSpacingPerLine * LineUnits;
        int lineStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int first = codepoints.Count;
            float pen = 0f;
            var line = text.AsSpan(lineStart, i - lineStart);
            foreach (var run in BidiOrder.VisualRuns(line))
            {
                _buffer.ClearContents();
                _buffer.AddUtf16(line.Slice(run.Start, run.Length));
                _buffer.Direction = run.RightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
                _buffer.GuessSegmentProperties();
                if (_buffer.Script == Script.Arabic) _buffer.Language = _arabic;
                _font.Shape(_buffer);
                var infos = _buffer.GetGlyphInfoSpan();
                var positions = _buffer.GetGlyphPositionSpan();
                for (int g = 0; g < infos.Length; g++)
                {
                    uint glyph = infos[g].Codepoint;
                    glyphs.Add((int)glyph);
                    codepoints.Add(glyph < _drawCodepoint.Length ? _drawCodepoint[glyph] : GlyphCodepoints);
                    x.Add(pen + positions[g].XOffset);
                    y.Add(-positions[g].YOffset);
                    pen += positions[g].XAdvance;
                    if (!run.RightToLeft && g + 1 < infos.Length && positions[g].XAdvance != 0) pen += spacing;
                }
            }
            lines.Add(new ShapedText.Line(first, codepoints.Count - first, pen));
            lineStart = i + 1;
        }
        return new ShapedText(lines.ToArray(), glyphs.ToArray(), codepoints.ToArray(), x.ToArray(), y.ToArray());
    }

    public void Dispose()
    {
        _buffer.Dispose();
        _font.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }
}
