using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace StarTrace.Bench.Window;

/// <summary>
/// A copy of the built program whose screens speak Arabic: every file is a hard link to the build's own, but the
/// scene and template files and the level list, which are written afresh with each interface text that has Latin
/// letters in Arabic. It stands in for the game shown in Arabic, so that the window benchmarks can measure the
/// same screens in both languages. Removed on disposal.
/// </summary>
internal sealed class ArabicCopy : IDisposable
{
    private static readonly Dictionary<string, string> Words = new(StringComparer.Ordinal)
    {
        ["StarTrace"] = "النجوم",
        ["Letters"] = "الحروف",
        ["Numbers"] = "الأرقام",
        ["Colours"] = "الألوان",
        ["Arabic numbers"] = "الأرقام العربية",
        ["ABC"] = "أ ب ت",
        ["Shop"] = "المتجر",
        ["Prizes"] = "الجوائز",
        ["Play more levels to earn them."] = "العب مراحل أكثر لتربحها.",
        ["Not enough coins yet!"] = "لا تكفي النقود بعد!",
        ["Leave the game?"] = "هل تريد مغادرة اللعبة؟",
        ["Grown-ups"] = "للكبار",
        ["For grown-ups"] = "للكبار فقط",
        ["Yes"] = "نعم",
        ["No"] = "لا",
        ["OK"] = "حسنا",
        ["Be quicker for more stars!"] = "أسرع لتربح نجوما أكثر!",
        ["Excellent!"] = "ممتاز!",
        ["Very good!"] = "جيد جدا!",
        ["Good!"] = "جيد!",
        ["Try again!"] = "حاول مرة أخرى!",
        ["Time's up!"] = "انتهى الوقت!",
        ["Finished!"] = "أحسنت، انتهيت!",
        ["+15 s"] = "+15 ثانية",
    };

    // Any other text with Latin letters becomes as many letters of this.
    private const string Filler = "هذا نص عربي يملأ مكان الكلمات الإنجليزية في اللعبة";

    private ArabicCopy(string dir) => Dir = dir;

    /// <summary>The copy's folder, beside the build's (hard links need the same file system).</summary>
    public string Dir { get; }

    /// <summary>Copies the program built into <paramref name="programDir"/>; the texts changed are counted in <paramref name="changed"/>.</summary>
    public static ArabicCopy Make(string programDir, out int changed)
    {
        string source = Path.TrimEndingDirectorySeparator(programDir);
        string dir = source + "-arabic-" + Environment.ProcessId;
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        var cp = Process.Start(new ProcessStartInfo("cp", ["-al", source, dir]) { UseShellExecute = false })!;
        cp.WaitForExit();
        if (cp.ExitCode != 0) throw new InvalidOperationException($"cp -al {source} {dir} failed");

        changed = 0;
        string content = Path.Combine(dir, "content");
        var files = Directory.GetFiles(Path.Combine(content, "scenes"), "*.json")
            .Concat(Directory.GetFiles(Path.Combine(content, "templates"), "*.json"))
            .Append(Path.Combine(content, "levels.json"));
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var file in files)
        {
            var root = JsonNode.Parse(File.ReadAllText(file), documentOptions: options)!;
            int here = Translate(root);
            if (here == 0) continue;
            changed += here;
            // The file is a hard link to the build's: a new file takes its place, the build's stays as it is.
            File.Delete(file);
            File.WriteAllText(file, root.ToJsonString());
        }
        return new ArabicCopy(dir);
    }

    private static int Translate(JsonNode node)
    {
        int changed = 0;
        if (node is JsonArray array)
        {
            foreach (var item in array)
                if (item != null) changed += Translate(item);
        }
        else if (node is JsonObject obj)
        {
            foreach (var (key, value) in obj.ToList())
            {
                if (value is JsonValue v && key is "Text" or "Label" or "title" && v.TryGetValue(out string? text)
                    && Arabic(text) is { } arabic)
                {
                    obj[key] = arabic;
                    changed++;
                }
                else if (value != null)
                {
                    changed += Translate(value);
                }
            }
        }
        return changed;
    }

    private static string? Arabic(string text)
    {
        // References to objects and templates, and texts without Latin words (numbers, single letters), stay.
        if (text.StartsWith('@') || text.StartsWith('$') || text.Count(char.IsAsciiLetter) < 2) return null;
        return Words.TryGetValue(text, out var word) ? word : Filler[..Math.Min(Filler.Length, Math.Max(3, text.Length))].Trim();
    }

    public void Dispose()
    {
        // Removing the links leaves the build's files alone.
        if (Directory.Exists(Dir)) Directory.Delete(Dir, recursive: true);
    }
}
