using StarTrace.Desktop.Text;
using StarTrace.Runtime;
using StarTrace.Runtime.Texts;

namespace StarTrace.Desktop.Drawing;

/// <summary>
/// The bundled font in every form the text drawing uses, made on workers: the codepoint atlas at the base height
/// (the first frame waits for it), the codepoint atlases at the other heights, and, only once some text needs it,
/// the shaper with its glyph atlases. A game shown in English so never loads the shaper nor keeps its atlases.
/// </summary>
internal sealed class TextFonts : IDisposable
{
    /// <summary>The heights of the glyph atlases: a shaped line is drawn from the smaller one up to its height, else from the larger.</summary>
    public static readonly int[] GlyphSizes = [36, TextDrawer.BaseSize];

    private readonly Task<byte[]?> _data;
    private readonly Log _log;
    private readonly object _gate = new();
    private Task<TextShaper?>? _shaper;
    private Task<FontAtlas?>[] _glyphAtlases = [];

    private TextFonts(Task<byte[]?> data, Log log)
    {
        _data = data;
        _log = log;
        Base = data.ContinueWith(t => t.Result is { } d ? FontAtlas.Rasterize(d, TextDrawer.BaseSize, TextDrawer.Codepoints()) : null,
            TaskScheduler.Default);
        // The other heights are not needed for the first frame; they join the text drawer when ready.
        Later = TextDrawer.LaterSizes.Select(size => data.ContinueWith(t => t.Result is { } d
            ? FontAtlas.Rasterize(d, size, size > TextDrawer.BaseSize ? TextDrawer.TallCodepoints() : TextDrawer.Codepoints())
            : null, TaskScheduler.Default)).ToArray();
    }

    /// <summary>Starts reading and rasterising the font file at <paramref name="path"/>.</summary>
    public static TextFonts Start(string path, Log log) => new(Task.Run(() => Read(path)), log);

    private static byte[]? Read(string path)
    {
        try { return File.Exists(path) ? File.ReadAllBytes(path) : null; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>The atlas at <see cref="TextDrawer.BaseSize"/>; null when the font could not be read.</summary>
    public Task<FontAtlas?> Base { get; }

    /// <summary>The atlases at <see cref="TextDrawer.LaterSizes"/>.</summary>
    public IReadOnlyList<Task<FontAtlas?>> Later { get; }

    /// <summary>
    /// The shaper, started on a worker at the first call, and with it the glyph atlases at <see cref="GlyphSizes"/>;
    /// null when the font or the shaping library cannot be had (the error is logged once).
    /// </summary>
    public Task<TextShaper?> Shaper()
    {
        lock (_gate)
        {
            if (_shaper != null) return _shaper;
            _shaper = _data.ContinueWith(t => CreateShaper(t.Result), TaskScheduler.Default);
            var glyphFont = _shaper.ContinueWith(t => t.Result?.GlyphIdFont(), TaskScheduler.Default);
            _glyphAtlases = GlyphSizes.Select(size => glyphFont.ContinueWith(t => t.Result is { } font
                ? FontAtlas.Rasterize(font, size, _shaper.Result!.GlyphAtlasCodepoints)
                : null, TaskScheduler.Default)).ToArray();
            return _shaper;
        }
    }

    /// <summary>The glyph atlases at <see cref="GlyphSizes"/>, being made; empty until <see cref="Shaper"/> is first called.</summary>
    public IReadOnlyList<Task<FontAtlas?>> GlyphAtlases
    {
        get { lock (_gate) return _glyphAtlases; }
    }

    private TextShaper? CreateShaper(byte[]? data)
    {
        if (data == null) return null;
        try
        {
            return TextShaper.Create(data, TextDrawer.Codepoints());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException or InvalidDataException or BadImageFormatException)
        {
            string why = e.Message.Split('\n')[0].Trim();
            _log.Error($"Text shaping is unavailable ({e.GetType().Name}: {why}); right-to-left text is drawn letter by letter");
            return null;
        }
    }

    /// <summary>
    /// Lays out ahead, on the calling worker, those of <paramref name="texts"/> that need the shaper, starting it
    /// if one does; their first frame then finds them laid out and the glyph atlases under way.
    /// </summary>
    public void Prepare(IEnumerable<string> texts)
    {
        TextShaper? shaper = null;
        foreach (var text in texts)
        {
            if (!BidiCharacters.HasRightToLeft(text)) continue;
            shaper ??= Shaper().GetAwaiter().GetResult();
            if (shaper == null) return;
            shaper.Layout(text);
        }
    }

    public void Dispose()
    {
        Task[] atlases;
        lock (_gate) atlases = [Base, .. Later, .. _glyphAtlases];
        foreach (var task in atlases.Cast<Task<FontAtlas?>>())
            task.ContinueWith(t => t.Result?.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
        _shaper?.ContinueWith(t => t.Result?.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
    }
}
