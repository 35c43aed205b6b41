using System.Numerics;
using System.Text;
using Raylib_cs;
using StarTrace.Runtime;
using StarTrace.Runtime.Ui;

namespace StarTrace.Desktop.Drawing;

/// <summary>
/// The bundled font and text drawing. Text goes to raylib as codepoints from a reused buffer, so a label costs
/// no garbage however often it is drawn.
/// </summary>
internal sealed unsafe class TextDrawer : IDisposable
{
    public const string FontFile = "BalooBhaijaan2-Bold.ttf";

    /// <summary>Glyphs are rasterised at this height and scaled; large enough to stay crisp on a big window.</summary>
    public const int BaseSize = 72;
    private const float LineHeight = 1.05f;

    private Font _font;
    private readonly bool _ownsFont;
    private int[] _codepoints = new int[128];

    /// <param name="atlas">The bundled font, rasterised; null when it could not be read (raylib's own font stands in).</param>
    public TextDrawer(FontAtlas? atlas, Log log)
    {
        if (atlas != null)
        {
            _font = atlas.ToFont();
            atlas.Dispose();
            _ownsFont = true;
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        }
        else
        {
            log.Error($"Font '{FontFile}' not found or unreadable in content/fonts; using raylib's built-in font");
            _font = Raylib.GetFontDefault();
        }
    }

    /// <summary>Latin letters with their accents, the Arabic-Indic digits and a little punctuation.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        for (int c = 0x660; c <= 0x669; c++) list.Add(c);
        list.AddRange([0x66B, 0x66C, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026]);
        return list.ToArray();
    }

    /// <summary>Draws text aligned in a rectangle (design pixels), each line centred vertically as a block.</summary>
    public void DrawInRect(string text, RectF rect, float size, TextAlign align, Color color)
    {
        if (text.Length == 0 || size <= 0f) return;
        int count = Fill(text);
        int lines = 1;
        for (int i = 0; i < count; i++) if (_codepoints[i] == '\n') lines++;
        float lineStep = size * LineHeight;
        float y = rect.Y + (rect.Height - lineStep * lines) / 2f + (lineStep - size) / 2f;
        int start = 0;
        for (int i = 0; i <= count; i++)
        {
            if (i < count && _codepoints[i] != '\n') continue;
            DrawLine(start, i - start, rect, y, size, align, color);
            y += lineStep;
            start = i + 1;
        }
    }

    /// <summary>Draws one line centred on a point (design pixels).</summary>
    public void DrawCentred(string text, Vector2 centre, float size, Color color)
    {
        if (text.Length == 0 || size <= 0f) return;
        var rect = new RectF(centre.X - 4096f, centre.Y - size / 2f, 8192f, size);
        DrawInRect(text, rect, size, TextAlign.Center, color);
    }

    private void DrawLine(int start, int count, RectF rect, float y, float size, TextAlign align, Color color)
    {
        if (count <= 0) return;
        float width = Width(start, count, size);
        float x = align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.X + rect.Width - width,
            _ => rect.X + (rect.Width - width) / 2f,
        };
        fixed (int* cps = &_codepoints[start])
            Raylib.DrawTextCodepoints(_font, cps, count, new Vector2(x, y), size, Spacing(size), color);
    }

    private float Width(int start, int count, float size)
    {
        float scale = size / _font.BaseSize;
        float sum = 0f;
        for (int i = start; i < start + count; i++)
        {
            int index = Raylib.GetGlyphIndex(_font, _codepoints[i]);
            var glyph = _font.Glyphs[index];
            sum += glyph.AdvanceX != 0 ? glyph.AdvanceX : _font.Recs[index].Width + glyph.OffsetX;
        }
        return sum * scale + Math.Max(0, count - 1) * Spacing(size);
    }

    private static float Spacing(float size) => size / 36f;

    private int Fill(string text)
    {
        if (_codepoints.Length < text.Length) _codepoints = new int[Math.Max(text.Length, _codepoints.Length * 2)];
        int n = 0;
        foreach (Rune r in text.EnumerateRunes())
            if (r.Value != '\r') _codepoints[n++] = r.Value;
        return n;
    }

    public void Dispose()
    {
        if (_ownsFont) Raylib.UnloadFont(_font);
    }
}
