/*
 * Checks the language files on disk against the content, without playing a level. Walk flattens
 * the scene and template files into named members, from which the key and leftover-word tests pick
 * the ones they need, while Sources gathers the sound clips from the same files. The level catalog
 * supplies the label keys and the level names behind prompts and spoken files. AssertOgg is the
 * shared last step for a spoken clip.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using StarTrace.Runtime.Texts;
using StarTrace.Services.Levels;

namespace StarTrace.Game.Tests.Content;

/// <summary>
/// The string tables and the spoken clips against the content that uses them: every key in both languages, no
/// interface words left in the scene files, a prompt for every level, and every sound a scene names.
/// </summary>
public sealed partial class LanguageContentTests
{
    private static readonly string Root = LevelListContentTests.ContentRoot;
    private static readonly string[] Languages = ["en", "ar"];
    /// <summary>
    /// Scene files may hold comments and trailing commas, both of which JsonDocument rejects by
    /// default.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static StringTable Table(string language) =>
        StringTable.Parse(language, File.ReadAllText(Path.Combine(Root, "strings", language + ".json")), language + ".json");

    /// <summary>
    /// Only the files directly in the two folders are listed; EnumerateFiles does not enter
    /// subfolders unless told to.
    /// </summary>
    private static IEnumerable<string> SceneFiles() =>
        Directory.EnumerateFiles(Path.Combine(Root, "scenes"), "*.json").Concat(Directory.EnumerateFiles(Path.Combine(Root, "templates"), "*.json"));

    /// <summary>Every (file, member, value) of the scene files' components and include overrides, recursively.</summary>
    private static IEnumerable<(string File, string Member, JsonElement Value)> Members()
    {
        foreach (var file in SceneFiles())
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), Options);
            var found = new List<(string, string, JsonElement)>();
            // The clone lets a yielded value outlive doc, which is disposed as soon as the loop
            // moves to the next file.
            Walk(doc.RootElement.Clone(), Path.GetFileName(file), found);
            foreach (var m in found) yield return m;
        }
    }

    /// <summary>
    /// Names each value by its component: { "kind": "TextLabel", "Key": "x" } adds "TextLabel.Key"
    /// with "x". An override in a "set" object is named by what follows its last slash, so
    /// "Box/Title/TextLabel.Key" adds "TextLabel.Key" as well and callers can treat both alike.
    /// </summary>
    private static void Walk(JsonElement e, string file, List<(string, string, JsonElement)> found)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray()) Walk(item, file, found);
            return;
        }
        if (e.ValueKind != JsonValueKind.Object) return;
        // An object without a text "kind" adds no members of its own, but its children are still
        // walked.
        string? kind = e.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() : null;
        foreach (var p in e.EnumerateObject())
        {
            if (kind != null && p.Name != "kind") found.Add((file, kind + "." + p.Name, p.Value));
            // Without a slash LastIndexOf gives -1, so the slice starts at 0 and keeps the whole
            // name.
            if (p.Name == "set" && p.Value.ValueKind == JsonValueKind.Object)
                foreach (var o in p.Value.EnumerateObject()) found.Add((file, o.Name[(o.Name.LastIndexOf('/') + 1)..], o.Value));
            Walk(p.Value, file, found);
        }
    }

    [Fact]
    public void Both_tables_hold_every_key_with_a_text_and_the_same_blanks_to_fill()
    {
        // A lack is written as a sentence such as "ar lacks taps.few". It is forgiven only when it
        // ends in a plural form and both tables hold "taps.other"; a missing "taps.other" is never
        // forgiven, because PluralForm does not match it.
        var en = Table("en");
        var ar = Table("ar");
        // Plural forms other than "other" belong to a language's own grammar (Arabic's "two", "few", "many").
        var missing = en.Keys.Except(ar.Keys).Select(k => "ar lacks " + k)
            .Concat(ar.Keys.Except(en.Keys).Select(k => "en lacks " + k))
            .Where(m => !PluralForm().IsMatch(m) || !(en.TryGet(Family(m) + ".other", out _) && ar.TryGet(Family(m) + ".other", out _)))
            .ToList();
        Assert.Empty(missing);
        // Keys found in one table only were judged above; here the shared ones are compared text
        // by text.
        foreach (var key in en.Keys.Intersect(ar.Keys))
        {
            en.TryGet(key, out var e);
            ar.TryGet(key, out var a);
            Assert.False(string.IsNullOrWhiteSpace(e), key);
            Assert.False(string.IsNullOrWhiteSpace(a), key);
            // A plural form may say its number in words ("ضغطت مرتين"); the other texts fill the same blanks.
            if (PluralForm().IsMatch(key)) continue;
            // Compared as sets, so a translation may reorder or repeat its blanks: "{0} of {1}"
            // agrees with a text that puts {1} first.
            Assert.True(Blanks(e).SetEquals(Blanks(a)), $"{key}: \"{e}\" and \"{a}\" fill different blanks");
        }
    }

    /// <summary>
    /// Cuts the key's stem out of a lack sentence: "ar lacks menu.taps.few" gives "menu.taps". It
    /// needs a dot after the last space, which holds because the caller tests PluralForm first.
    /// </summary>
    private static string Family(string lack) => lack[(lack.LastIndexOf(' ') + 1)..lack.LastIndexOf('.')];

    private static HashSet<string> Blanks(string text) => Blank().Matches(text).Select(m => m.Value).ToHashSet();

    /// <summary>
    /// Matches bare numbered blanks such as {0}; one with a format, like {0:0.0}, is not counted.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Blank();

    [GeneratedRegex(@"\.(zero|one|two|few|many)$")]
    private static partial Regex PluralForm();

    [Fact]
    public void Every_key_the_content_names_has_its_text()
    {
        // Only the English table is asked, since the test of both tables already holds the Arabic
        // one to the same keys, plural forms aside.
        var en = Table("en");
        // A member appears with its component name or bare, depending on how an override spells
        // it, so both spellings are listed. An array such as ValueKeys gives one pair for each of
        // its keys.
        var named = Members()
            .Where(m => m.Member is "TextLabel.Key" or "Key" or "GrownUpChoice.TitleKey" or "TitleKey" or "GrownUpChoice.ValueKeys")
            .SelectMany(m => m.Value.ValueKind == JsonValueKind.Array ? m.Value.EnumerateArray().Select(v => (m.File, v.GetString()!)) : [(m.File, m.Value.GetString()!)])
            .ToList();
        var catalog = LevelCatalog.Load(Path.Combine(Root, LevelPackage.FileName));
        named.AddRange(catalog.Families.SelectMany(f => f.Levels).Where(l => l.LabelKey != null).Select(l => ("levels.json", l.LabelKey!)));
        // Assert.All passes on an empty list, so a walk that finds nothing has to fail here.
        Assert.NotEmpty(named);
        Assert.All(named, n => Assert.True(en.TryGet(n.Item2, out _), $"{n.File} names the key '{n.Item2}', which the tables lack"));
    }

    // Names and figures stay as they are: the game's name and the letters' sample; single letters (a close cross,
    // the "f" of a link, a figure) are marks, not words.
    private static readonly HashSet<string> Names = ["StarTrace", "ABC"];

    [Fact]
    public void No_interface_words_are_left_in_the_scene_files()
    {
        // The value kind is tested before GetString, which throws on a number or an object. "OK"
        // would be reported for its two letters; "f" and "120" pass, and "ABC" passes as a listed
        // name.
        var words = Members()
            .Where(m => m.Member is "TextLabel.Text" or "Text" or "SpriteRenderer.Label" or "Label")
            .Where(m => m.Value.ValueKind == JsonValueKind.String && IsWords(m.Value.GetString()!))
            .Select(m => $"{m.File}: {m.Member} \"{m.Value.GetString()}\"")
            .ToList();
        Assert.Empty(words);
    }

    /// <summary>True for a text with words in it: two letters or more, of any script, a name aside.</summary>
    public static bool IsWords(string text) => !Names.Contains(text) && text.Count(char.IsLetter) > 1;

    [Fact]
    public void Every_level_says_its_task_in_each_language()
    {
        var catalog = LevelCatalog.Load(Path.Combine(Root, LevelPackage.FileName));
        var levels = catalog.Families.SelectMany(f => f.Levels).Select(l => l.Name).ToList();
        // A floor that keeps the loops below from passing on an empty or badly shortened catalog.
        Assert.True(levels.Count > 80);
        foreach (var language in Languages)
        {
            var table = Table(language);
            foreach (var level in levels)
            {
                Assert.True(table.TryGet("prompt." + level, out _), $"{language}.json has no prompt for {level}");
                // The level name is both the end of the prompt key and the file name of the clip,
                // so renaming a level means renaming both in each language.
                AssertOgg(Path.Combine(Root, "sounds", language, level + ".ogg"));
            }
        }
    }

    [Fact]
    public void Every_sound_a_scene_names_exists_spoken_ones_in_each_language()
    {
        var clips = new List<(string File, string Clip, bool Spoken)>();
        foreach (var file in SceneFiles())
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), Options);
            // No clone is needed here: Sources keeps only strings and flags, which do not depend
            // on doc.
            Sources(doc.RootElement, Path.GetFileName(file), clips);
        }
        // This clip is named by the screen's code and not by a scene file, so the walk cannot find
        // it.
        clips.Add(("LevelSelectScreen", new LevelSelectScreen().LockedSound, false));
        // Makes sure the branch for spoken clips below has something to check.
        Assert.Contains(clips, c => c.Spoken);
        // The tuples compare by value, so a clip used repeatedly in one file is checked once, yet
        // each file that names it is reported under its own name.
        foreach (var (file, clip, spoken) in clips.Distinct())
        {
            if (!spoken)
            {
                Assert.True(File.Exists(Path.Combine(Root, "sounds", clip)), $"{file} names the sound '{clip}', which content/sounds lacks");
                continue;
            }
            foreach (var language in Languages) AssertOgg(Path.Combine(Root, "sounds", language, clip));
        }
    }

    /// <summary>
    /// Collects the clip of each SoundSource at any depth; a missing "Spoken" counts as false. An
    /// array is walked by the first line and then leaves at the second, as it is not an object.
    /// </summary>
    private static void Sources(JsonElement e, string file, List<(string, string, bool)> clips)
    {
        if (e.ValueKind == JsonValueKind.Array) foreach (var item in e.EnumerateArray()) Sources(item, file, clips);
        if (e.ValueKind != JsonValueKind.Object) return;
        if (e.TryGetProperty("kind", out var k) && k.GetString() == "SoundSource" && e.TryGetProperty("Clip", out var clip))
            clips.Add((file, clip.GetString()!, e.TryGetProperty("Spoken", out var s) && s.GetBoolean()));
        foreach (var p in e.EnumerateObject()) Sources(p.Value, file, clips);
    }

    /// <summary>
    /// An Ogg file opens with the four bytes "OggS", so a renamed file of another format fails. A
    /// file shorter than four bytes fails too, through the exception ReadExactly throws.
    /// </summary>
    private static void AssertOgg(string path)
    {
        Assert.True(File.Exists(path), $"{Path.GetRelativePath(Root, path)} is missing");
        var head = new byte[4];
        using (var f = File.OpenRead(path)) f.ReadExactly(head);
        Assert.True(head.SequenceEqual("OggS"u8.ToArray()), $"{Path.GetRelativePath(Root, path)} is not an Ogg file");
    }
}
