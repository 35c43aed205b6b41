using Raylib_cs;

namespace StarTrace.Desktop.Drawing;

/// <summary>
/// A font's glyphs rasterised and packed into one image: plain CPU work, done on a worker while the window
/// opens. Only turning the image into a texture (<see cref="ToFont"/>) needs the window's thread.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Space around each glyph in the atlas, so that scaled glyphs do not bleed into each other.</summary>
    private const int Padding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;
    private readonly int _count;
    private readonly int _size;

    private FontAtlas(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count, int size)
    {
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
        _count = count;
        _size = size;
    }

    /// <summary>Rasterises the codepoints of a TrueType file at a pixel height; null when the file is missing or unreadable.</summary>
    public static FontAtlas? Rasterize(string path, int size, int[] codepoints)
    {
        if (!File.Exists(path)) return null;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (IOException) { return null; }
        return Rasterize(data, size, codepoints);
    }

    /// <summary>Rasterises the codepoints of a TrueType file's bytes at a pixel height; null when they are no font.</summary>
    public static FontAtlas? Rasterize(byte[] data, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(bytes, data.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        var atlas = Pack(glyphs, codepoints.Length, out var recs);
        // The atlas holds every glyph; the per-glyph copies would only take memory.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        return new FontAtlas(glyphs, recs, atlas, codepoints.Length, size);
    }

    /// <summary>
    /// Copies the glyphs' pictures into one gray-and-alpha image laid out by <see cref="GlyphPacking"/>, each with
    /// <see cref="Padding"/> clear texels around it (drawing samples that far out), and the rectangle each is found in.
    /// Gray is white throughout, as the text is tinted, so that filtering at a glyph's edge blends in no dark fringe.
    /// </summary>
    private static Image Pack(GlyphInfo* glyphs, int count, out Rectangle* recs)
    {
        var cells = new (int W, int H)[count];
        for (int i = 0; i < count; i++)
        {
            if (glyphs[i].Image.Data != null && glyphs[i].Image.Format != PixelFormat.UncompressedGrayscale)
                Raylib.ImageFormat(ref glyphs[i].Image, PixelFormat.UncompressedGrayscale);
            cells[i] = (glyphs[i].Image.Width + 2 * Padding, glyphs[i].Image.Height + 2 * Padding);
        }
        var at = new (int X, int Y)[count];
        var (width, height) = GlyphPacking.Pack(cells, at);
        int bytes = width * height * 2;
        var data = (byte*)Raylib.MemAlloc((uint)bytes);
        for (int k = 0; k < bytes; k += 2)
        {
            data[k] = 255;
            data[k + 1] = 0;
        }
        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            var glyph = glyphs[i].Image;
            int left = at[i].X + Padding, top = at[i].Y + Padding;
            recs[i] = new Rectangle(left, top, glyph.Width, glyph.Height);
            if (glyph.Data == null) continue;
            var source = (byte*)glyph.Data;
            for (int y = 0; y < glyph.Height; y++)
            {
                byte* row = data + 2 * ((top + y) * width + left);
                for (int x = 0; x < glyph.Width; x++) row[2 * x + 1] = source[y * glyph.Width + x];
            }
        }
        return new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    /// <summary>The packed image and where each glyph is in it, until <see cref="ToFont"/> takes them; for tests.</summary>
    internal Image Atlas => _atlas;

    internal Rectangle Rec(int glyph) => _recs[glyph];

    /// <summary>Uploads the atlas and hands over the glyph tables; the font then belongs to the caller (UnloadFont frees it all).</summary>
    public Font ToFont()
    {
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = Padding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = Raylib.LoadTextureFromImage(_atlas),
        };
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        _glyphs = null;
        _recs = null;
        return font;
    }

    public void Dispose()
    {
        if (_glyphs != null) Raylib.UnloadFontData(_glyphs, _count);
        if (_recs != null) Raylib.MemFree(_recs);
        if (_atlas.Data != null) Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        _atlas = default;
    }
}
