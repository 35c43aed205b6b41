using System.Numerics;
using System.Text;
using Raylib_cs;
using StarTrace.Desktop.Text;
using StarTrace.Runtime;
using StarTrace.Runtime.Texts;
using StarTrace.Runtime.Ui;

namespace StarTrace.Desktop.Drawing;

/// <summary>
/// The bundled font and text drawing. The font is rasterised at a few heights, and each text uses the smallest
/// that is at least as tall as the text is shown on the window, so text is only ever scaled down (never by more
/// than about two) and stays sharp at every size. Text goes to raylib as codepoints from a reused buffer, so a
/// label costs no garbage however often it is drawn.
/// Text with right-to-left letters (Arabic) is shaped instead (<see cref="TextShaper"/>): laid out once and kept, its
/// glyphs drawn one by one at their places, those the codepoint atlases hold from them, the others (joining forms,
/// ligatures, marks) from glyph atlases made at the first such text. Other text never meets the shaper.
/// </summary>
internal sealed unsafe class TextDrawer : IDisposable
{
    public const string FontFile = "BalooBhaijaan2-Bold.ttf";

    /// <summary>The height rasterised before the window opens; every text can be drawn from it.</summary>
    public const int BaseSize = 72;

    /// <summary>The other heights, rasterised on workers and used once they are ready; those above <see cref="BaseSize"/> hold only <see cref="TallCodepoints"/>.</summary>
    public static readonly int[] LaterSizes = [36, 120];

    private const float LineHeight = 1.05f;

    // By height, smallest first.
    private readonly List<Font> _fonts = new();
    private int[] _heights = [];
    private readonly List<Task<FontAtlas?>> _pending;
    private readonly bool _ownsFont;
    private int[] _codepoints = new int[128];

    private readonly TextFonts? _sources;
    // Set once the first shaped text is drawn; null again for good when shaping cannot be had.
    private TextShaper? _shaper;
    private bool _shapingTried;
    // Glyph atlases by height, smallest first, and those still being made.
    private readonly List<Font> _glyphFonts = new();
    private readonly List<Task<FontAtlas?>> _pendingGlyphs = new();

    /// <summary>Waits for the font's base atlas (the first frame needs it) and takes the others as they come.</summary>
    public TextDrawer(TextFonts fonts, Log log)
        : this(fonts.Base.GetAwaiter().GetResult(), log, fonts.Later)
    {
        if (_ownsFont) _sources = fonts;
    }

    /// <param name="atlas">The bundled font, rasterised; null when it could not be read (raylib's own font stands in).</param>
    /// <param name="later">The same font at other heights, still being rasterised.</param>
    public TextDrawer(FontAtlas? atlas, Log log, IEnumerable<Task<FontAtlas?>>? later = null)
    {
        _pending = later?.ToList() ?? new List<Task<FontAtlas?>>();
        if (atlas != null)
        {
            _fonts.Add(Upload(atlas));
            _ownsFont = true;
        }
        else
        {
            log.Error($"Font '{FontFile}' not found or unreadable in content/fonts; using raylib's built-in font");
            _fonts.Add(Raylib.GetFontDefault());
            DropPending();
        }
        _heights = _fonts.Select(f => f.BaseSize).ToArray();
    }

    /// <summary>Window pixels per design pixel: how tall a text of a given design size is on the screen.</summary>
    public float PixelScale { get; set; } = 1f;

    private static Font Upload(FontAtlas atlas)
    {
        var font = atlas.ToFont();
        atlas.Dispose();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private Font Pick(float size, int start, int count)
    {
        if (_pending.Count > 0) TakeReady();
        int i = Choose(_heights, size * PixelScale);
        // Heights above the first hold fewer glyphs; a line with another one is drawn from the first.
        if (_heights[i] > BaseSize)
            for (int k = start; k < start + count; k++)
                if (!InTallAtlas(_codepoints[k])) return _fonts[Choose(_heights, BaseSize)];
        return _fonts[i];
    }

    /// <summary>Of heights sorted smallest first, the index of the smallest at least as tall as <paramref name="shown"/>; the tallest when none is.</summary>
    public static int Choose(IReadOnlyList<int> heights, float shown)
    {
        for (int i = 0; i < heights.Count; i++)
            if (heights[i] >= shown) return i;
        return heights.Count - 1;
    }

    private void TakeReady()
    {
        if (TakeReady(_pending, _fonts)) _heights = _fonts.Select(f => f.BaseSize).ToArray();
    }

    /// <summary>Moves the atlases of <paramref name="pending"/> that are ready into <paramref name="fonts"/>, kept smallest first; true when one came.</summary>
    private static bool TakeReady(List<Task<FontAtlas?>> pending, List<Font> fonts)
    {
        bool took = false;
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            var task = pending[i];
            if (!task.IsCompleted) continue;
            pending.RemoveAt(i);
            if (task.IsCompletedSuccessfully && task.Result is { } atlas)
            {
                fonts.Add(Upload(atlas));
                took = true;
            }
        }
        if (took) fonts.Sort((a, b) => a.BaseSize.CompareTo(b.BaseSize));
        return took;
    }

    private void DropPending()
    {
        foreach (var task in _pending) task.ContinueWith(t => t.Result?.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
        _pending.Clear();
    }

    /// <summary>What the tall atlas holds: plain Latin letters, digits and the Arabic-Indic digits (titles and numbers), which keeps it small.</summary>
    public static int[] TallCodepoints() => Codepoints().Where(InTallAtlas).ToArray();

    private static bool InTallAtlas(int cp) => cp < 0x7F || (cp >= 0x660 && cp <= 0x669);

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
        if (_sources != null && BidiCharacters.HasRightToLeft(text) && Shaper() is { } shaper)
        {
            DrawShaped(shaper, shaper.Layout(text), rect, size, align, color);
            return;
        }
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
        var font = Pick(size, start, count);
        float x = LineStart(rect, Width(font, start, count, size, _codepoints), align);
        fixed (int* cps = &_codepoints[start])
            Raylib.DrawTextCodepoints(font, cps, count, new Vector2(x, y), size, Spacing(size), color);
    }

    /// <summary>Where a line of <paramref name="width"/> starts in <paramref name="rect"/> under <paramref name="align"/>.</summary>
    private static float LineStart(RectF rect, float width, TextAlign align) => align switch
    {
        TextAlign.Left => rect.X,
        TextAlign.Right => rect.X + rect.Width - width,
        _ => rect.X + (rect.Width - width) / 2f,
    };

    /// <summary>The shaper, waited for at its first use; null when shaping cannot be had.</summary>
    private TextShaper? Shaper()
    {
        if (_shapingTried) return _shaper;
        _shapingTried = true;
        _shaper = _sources!.Shaper().GetAwaiter().GetResult();
        if (_shaper == null) return null;
        var atlases = _sources.GlyphAtlases;
        _pendingGlyphs.AddRange(atlases);
        // The first shaped line waits for the base height's glyph atlas; the others are taken when they are ready.
        ((IAsyncResult)atlases[Array.IndexOf(TextFonts.GlyphSizes, BaseSize)]).AsyncWaitHandle.WaitOne();
        TakeReadyGlyphs();
        if (_glyphFonts.Count == 0)
        {
            _shaper = null;
            _pendingGlyphs.Clear();
        }
        return _shaper;
    }

    private void TakeReadyGlyphs() => TakeReady(_pendingGlyphs, _glyphFonts);

    /// <summary>
    /// Draws a shaped text aligned in a rectangle, laid out as the codepoint drawing lays out its lines. The glyph
    /// atlas and the codepoint atlas of one height draw it, the smallest height at least as tall as it is shown.
    /// </summary>
    private void DrawShaped(TextShaper shaper, ShapedText shaped, RectF rect, float size, TextAlign align, Color color)
    {
        if (_pendingGlyphs.Count > 0) TakeReadyGlyphs();
        if (_pending.Count > 0) TakeReady();
        var (codepointFont, glyphFont) = PickShaped(size * PixelScale);
        float unit = size / shaper.LineUnits;
        float lineStep = size * LineHeight;
        float y = rect.Y + (rect.Height - lineStep * shaped.Lines.Count) / 2f + (lineStep - size) / 2f;
        var codepoints = shaped.Codepoints;
        var xs = shaped.X;
        var ys = shaped.Y;
        foreach (var line in shaped.Lines)
        {
            float x = LineStart(rect, line.Width * unit, align);
            for (int i = line.Start; i < line.Start + line.Count; i++)
            {
                int cp = codepoints[i];
                var font = cp >= TextShaper.GlyphCodepoints ? glyphFont : codepointFont;
                Raylib.DrawTextCodepoint(font, cp, new Vector2(x + xs[i] * unit, y + ys[i] * unit), size, color);
            }
            y += lineStep;
        }
    }

    /// <summary>Of the heights with both a glyph atlas and a codepoint atlas, the smallest at least as tall as <paramref name="shown"/>.</summary>
    private (Font Codepoints, Font Glyphs) PickShaped(float shown)
    {
        (Font, Font)? chosen = null;
        foreach (var glyphs in _glyphFonts)
        {
            int i = Array.IndexOf(_heights, glyphs.BaseSize);
            if (i < 0) continue;
            chosen = (_fonts[i], glyphs);
            if (glyphs.BaseSize >= shown) break;
        }
        return chosen ?? (_fonts[Choose(_heights, BaseSize)], _glyphFonts[^1]);
    }

    private static float Width(Font font, int start, int count, float size, int[] codepoints)
    {
        float scale = size / font.BaseSize;
        float sum = 0f;
        for (int i = start; i < start + count; i++)
        {
            int index = Raylib.GetGlyphIndex(font, codepoints[i]);
            var glyph = font.Glyphs[index];
            sum += glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width + glyph.OffsetX;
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
        DropPending();
        if (_ownsFont) foreach (var f in _fonts) Raylib.UnloadFont(f);
        _fonts.Clear();
        foreach (var f in _glyphFonts) Raylib.UnloadFont(f);
        _glyphFonts.Clear();
        _pendingGlyphs.Clear();
    }
}
