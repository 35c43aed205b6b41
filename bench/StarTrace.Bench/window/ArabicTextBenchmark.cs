using System.Diagnostics;
using System.Text.Json.Nodes;
using StarTrace.Bench.Startup;
using StarTrace.Desktop.Drawing;
using StarTrace.Desktop.Text;
using StarTrace.Runtime.Texts;
using StarTrace.Tooling;

namespace StarTrace.Bench.Window;

/// <summary>
/// The game's screens in English and in Arabic (<see cref="ArabicCopy"/>), side by side: the menu at rest (CPU,
/// redraws, resident memory; goal at most 5 % of a core in both), the two screen changes of
/// <see cref="ScreenChangeBenchmark"/> (goal at most 100 ms in both), the font atlases' memory, which the shaped
/// text adds to once and never again, and what laying out the menu's Arabic texts costs.
/// </summary>
public static class ArabicTextBenchmark
{
    private const int Rounds = 3;
    private const double MenuRestGoal = 5.0;

    public static int Run()
    {
        string english = AppContext.BaseDirectory;
        using var arabic = ArabicCopy.Make(english, out int changed);
        Console.WriteLine($"the Arabic copy: {changed} interface texts in Arabic");
        bool met = Atlases(arabic.Dir);

        using var display = PrivateXvfb.Start(firstDisplay: 180);
        var rest = new Dictionary<string, List<(double Cpu, double Draws, long Rss)>> { ["English"] = new(), ["Arabic"] = new() };
        for (int round = 0; round < Rounds; round++)
        {
            rest["English"].Add(MenuAtRest(english, display.Name));
            rest["Arabic"].Add(MenuAtRest(arabic.Dir, display.Name));
        }
        foreach (var (language, runs) in rest.Where(r => r.Value.Count > 0))
        {
            double cpu = WindowRun.Median(runs.Select(r => r.Cpu).ToList());
            double draws = WindowRun.Median(runs.Select(r => r.Draws).ToList());
            double rss = WindowRun.Median(runs.Select(r => (double)r.Rss).ToList());
            Console.WriteLine($"the menu at rest in {language} (5 s, median of {Rounds}): {cpu:0.0} % of one core " +
                $"({string.Join(", ", runs.Select(r => r.Cpu.ToString("0.0")))}), {draws:0.0} redraws a second, resident {rss / 1024.0:0.0} MiB (goal <= {MenuRestGoal} %)");
            met &= cpu <= MenuRestGoal;
        }

        var (enCards, enLevels) = ScreenChangeBenchmark.Measure(english, display.Name);
        var (arCards, arLevels) = ScreenChangeBenchmark.Measure(arabic.Dir, display.Name);
        met &= ScreenChangeBenchmark.Report(" in English", enCards, enLevels);
        met &= ScreenChangeBenchmark.Report(" in Arabic", arCards, arLevels);
        Console.WriteLine(met ? "all text targets met" : "a text target was missed");
        return met ? 0 : 1;
    }

    /// <summary>CPU share and redraws a second over five seconds of the menu nobody touches, three seconds after its first frame; resident memory then.</summary>
    private static (double Cpu, double Draws, long Rss) MenuAtRest(string programDir, string display)
    {
        var data = Directory.CreateTempSubdirectory("startrace-bench-").FullName;
        try
        {
            using var run = WindowRun.StartIn(programDir, display, "--data-dir", data);
            Thread.Sleep(3000);
            double from = run.Now;
            var (cpu, _) = ProcFs.CpuShareOver(run.Process.Id, TimeSpan.FromSeconds(5));
            return (cpu, run.DrawsPerSecond(from, run.Now), ProcFs.ResidentKiB(run.Process.Id));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The atlases as the window makes them: the codepoint atlases every game has, and the glyph atlases the first
    /// shaped text adds (their size is the font's, whatever the texts); then the cost of making the shaper and of
    /// laying out the Arabic menu's texts. True when the first Arabic frame's wait stays within a screen change.
    /// </summary>
    private static bool Atlases(string arabicDir)
    {
        byte[] font = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "fonts", TextDrawer.FontFile));
        long english = 0;
        var sizes = new List<string>();
        foreach (int size in TextDrawer.LaterSizes.Prepend(TextDrawer.BaseSize))
        {
            using var atlas = FontAtlas.Rasterize(font, size, size > TextDrawer.BaseSize ? TextDrawer.TallCodepoints() : TextDrawer.Codepoints())!;
            english += Bytes(atlas);
            sizes.Add($"{size} px {atlas.Atlas.Width}x{atlas.Atlas.Height}");
        }

        var clock = Stopwatch.StartNew();
        using var shaper = TextShaper.Create(font, TextDrawer.Codepoints());
        var glyphFont = shaper.GlyphIdFont();
        double shaperMs = clock.Elapsed.TotalMilliseconds;
        long glyphs = 0;
        var glyphSizes = new List<string>();
        double baseAtlasMs = 0;
        foreach (int size in TextFonts.GlyphSizes)
        {
            clock.Restart();
            using var atlas = FontAtlas.Rasterize(glyphFont, size, shaper.GlyphAtlasCodepoints)!;
            if (size == TextDrawer.BaseSize) baseAtlasMs = clock.Elapsed.TotalMilliseconds;
            glyphs += Bytes(atlas);
            glyphSizes.Add($"{size} px {atlas.Atlas.Width}x{atlas.Atlas.Height}");
        }
        Console.WriteLine($"font atlases in English: {english / 1048576.0:0.00} MiB ({string.Join(", ", sizes)}); " +
            $"in Arabic {(english + glyphs) / 1048576.0:0.00} MiB: the glyph atlases add {glyphs / 1048576.0:0.00} MiB for the font's {shaper.GlyphAtlasCodepoints.Length} other glyphs " +
            $"({string.Join(", ", glyphSizes)}), the same whatever and however much text is shown");

        var texts = MenuTexts(arabicDir).Where(BidiCharacters.HasRightToLeft).Distinct().ToList();
        clock.Restart();
        foreach (var text in texts) shaper.Layout(text);
        double firstMs = clock.Elapsed.TotalMilliseconds;
        // Texts not met before (each with a number of its own), as a label that counts up would give.
        const int Repeats = 60;
        clock.Restart();
        for (int i = 0; i < Repeats; i++)
            foreach (var text in texts) shaper.Layout($"{text} {i}");
        double warmUs = clock.Elapsed.TotalMilliseconds * 1000 / (Repeats * texts.Count);
        double wait = shaperMs + baseAtlasMs + firstMs;
        Console.WriteLine($"shaping: the shaper made in {shaperMs:0.0} ms and the {TextDrawer.BaseSize} px glyph atlas in {baseAtlasMs:0.0} ms (once, on a worker); " +
            $"the Arabic menu's {texts.Count} texts laid out in {firstMs:0.0} ms at the shaper's first use, then {warmUs:0} µs a new text; each is laid out once and kept");
        Console.WriteLine($"the longest the first Arabic frame can wait for the shaper, when nothing readied it ahead: {wait:0} ms (goal <= 100 within a screen change)");
        return wait <= 100;
    }

    private static long Bytes(FontAtlas atlas) => (long)atlas.Atlas.Width * atlas.Atlas.Height * 2;

    private static IEnumerable<string> MenuTexts(string programDir)
    {
        var menu = JsonNode.Parse(File.ReadAllText(Path.Combine(programDir, "content", "scenes", "menu.json")))!;
        var stack = new Stack<JsonNode>([menu]);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            if (node is JsonArray array)
                foreach (var item in array) { if (item != null) stack.Push(item); }
            else if (node is JsonObject obj)
                foreach (var (key, value) in obj)
                {
                    if (value is JsonValue v && key is "Text" && v.TryGetValue(out string? text)) yield return text;
                    else if (value != null) stack.Push(value);
                }
        }
    }
}
