using System.Text.Json;
using StarTrace.Runtime;

namespace StarTrace.Services.Levels;

/// <summary>
/// The ordered list of level families and screen entries, read from content/levels.json:
/// <code>
/// {
///   "screens":  { "MadNumber": "MadNumber", ... },                 level name → screen scene
///   "families": [ { "name": "MadNumber", "title": "Numbers", "screen": "MadNumber",
///                   "levels": [ { "level": "Number0", "scene": "Number0", "label": "0" }, ... ] } ]
/// }
/// </code>
/// Level names are unique over levels and screens, and no scene serves two levels, so the running scene
/// always tells which level is being played.
/// </summary>
public sealed class LevelCatalog
{
    private readonly Dictionary<string, LevelEntry> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LevelEntry> _byScene = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LevelFamily> _families = new(StringComparer.Ordinal);
    private readonly List<LevelFamily> _familyOrder = new();

    private LevelCatalog() { }

    public static LevelCatalog Empty { get; } = new();

    public IReadOnlyList<LevelFamily> Families => _familyOrder;

    public IEnumerable<LevelEntry> Entries => _byName.Values;

    public static LevelCatalog Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelCatalogException($"{path}: cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    public static LevelCatalog Parse(string json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new LevelCatalogException($"{source}: not valid JSON: {e.Message}");
        }
        using (doc)
        {
            var catalog = new LevelCatalog();
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new LevelCatalogException($"{source}: the file must hold one object");
            if (root.TryGetProperty("screens", out var screens)) catalog.ReadScreens(screens, source);
            if (root.TryGetProperty("families", out var families)) catalog.ReadFamilies(families, source);
            foreach (var f in catalog._familyOrder)
            {
                if (!catalog._byName.TryGetValue(f.Screen, out var screen) || !screen.IsScreen)
                    throw new LevelCatalogException($"{source}: family '{f.Name}': its screen '{f.Screen}' is not one of the screens");
            }
            return catalog;
        }
    }

    private void ReadScreens(JsonElement screens, string source)
    {
        if (screens.ValueKind != JsonValueKind.Object) throw new LevelCatalogException($"{source}: \"screens\" must map level names to scene names");
        foreach (var p in screens.EnumerateObject())
        {
            string scene = Text(p.Value, $"{source}: screen '{p.Name}'");
            Add(new LevelEntry(p.Name, scene, p.Name, null, -1), source, uniqueScene: false);
        }
    }

    private void ReadFamilies(JsonElement families, string source)
    {
        if (families.ValueKind != JsonValueKind.Array) throw new LevelCatalogException($"{source}: \"families\" must be a list");
        int fi = 0;
        foreach (var f in families.EnumerateArray())
        {
            string where = $"{source}: family #{fi++}";
            if (f.ValueKind != JsonValueKind.Object) throw new LevelCatalogException($"{where}: must be an object");
            string name = Text(Property(f, "name", where), $"{where}: \"name\"");
            where = $"{source}: family '{name}'";
            if (_families.ContainsKey(name)) throw new LevelCatalogException($"{where}: named twice");
            string title = f.TryGetProperty("title", out var t) ? Text(t, $"{where}: \"title\"") : name;
            string screen = Text(Property(f, "screen", where), $"{where}: \"screen\"");
            var levelsElement = Property(f, "levels", where);
            if (levelsElement.ValueKind != JsonValueKind.Array) throw new LevelCatalogException($"{where}: \"levels\" must be a list");
            var levels = new List<LevelEntry>();
            foreach (var l in levelsElement.EnumerateArray())
            {
                string lwhere = $"{where}: level #{levels.Count}";
                if (l.ValueKind != JsonValueKind.Object) throw new LevelCatalogException($"{lwhere}: must be an object");
                string level = Text(Property(l, "level", lwhere), $"{lwhere}: \"level\"");
                string scene = l.TryGetProperty("scene", out var s) ? Text(s, $"{lwhere}: \"scene\"") : level;
                string label = l.TryGetProperty("label", out var lb) ? Text(lb, $"{lwhere}: \"label\"") : level;
                var entry = new LevelEntry(level, scene, label, name, levels.Count)
                {
                    LabelKey = l.TryGetProperty("labelKey", out var lk) ? Text(lk, $"{lwhere}: \"labelKey\"") : null,
                    Tile = ReadTile(l, lwhere),
                };
                Add(entry, source, uniqueScene: true);
                levels.Add(entry);
            }
            var family = new LevelFamily(name, title, screen, levels)
            {
                TitleKey = f.TryGetProperty("titleKey", out var tk) ? Text(tk, $"{where}: \"titleKey\"") : null,
            };
            _families.Add(name, family);
            _familyOrder.Add(family);
        }
    }

    // "picture" (a plain picture name), "count" (0 to 10 copies of it; 0 shows it once, faint) and "swatch" ("#RRGGBB") make a tile of pictures.
    private static LevelTile? ReadTile(JsonElement l, string where)
    {
        string? picture = l.TryGetProperty("picture", out var p) ? Text(p, $"{where}: \"picture\"") : null;
        if (picture != null && !ContentFileName.IsPlain(picture)) throw new LevelCatalogException($"{where}: \"picture\": '{picture}' is not a plain picture name");
        int count = 1;
        if (l.TryGetProperty("count", out var c) && (c.ValueKind != JsonValueKind.Number || !c.TryGetInt32(out count) || count is < 0 or > LevelTile.MostCopies))
            throw new LevelCatalogException($"{where}: \"count\" must be a whole number from 0 to {LevelTile.MostCopies}");
        Rgba? swatch = null;
        if (l.TryGetProperty("swatch", out var sw))
        {
            string text = Text(sw, $"{where}: \"swatch\"");
            try { swatch = Rgba.Parse(text); }
            catch (FormatException) { throw new LevelCatalogException($"{where}: \"swatch\": '{text}' is not a colour such as \"#E53935\""); }
        }
        return picture == null && swatch == null ? null : new LevelTile(picture, count, swatch);
    }

    private void Add(LevelEntry e, string source, bool uniqueScene)
    {
        if (!ContentFileName.IsPlain(e.Scene)) throw new LevelCatalogException($"{source}: '{e.Name}': '{e.Scene}' is not a plain scene name");
        if (_byName.ContainsKey(e.Name)) throw new LevelCatalogException($"{source}: the level name '{e.Name}' is used twice");
        if (uniqueScene && _byScene.TryGetValue(e.Scene, out var other) && !other.IsScreen)
            throw new LevelCatalogException($"{source}: the scene '{e.Scene}' serves both '{other.Name}' and '{e.Name}'");
        _byName.Add(e.Name, e);
        // A level's own scene wins over a screen entry naming the same scene.
        if (!e.IsScreen || !_byScene.ContainsKey(e.Scene)) _byScene[e.Scene] = e;
    }

    private static JsonElement Property(JsonElement o, string name, string where) =>
        o.TryGetProperty(name, out var v) ? v : throw new LevelCatalogException($"{where}: \"{name}\" is missing");

    private static string Text(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.String) throw new LevelCatalogException($"{where}: must be a text");
        string s = v.GetString()!;
        if (s.Length == 0) throw new LevelCatalogException($"{where}: must not be empty");
        return s;
    }

    // ---- lookups ---------------------------------------------------------------------------

    /// <summary>The level or screen entry of that name, or null.</summary>
    public LevelEntry? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>The entry played in that scene: its level, or else the screen entry it shows; null for any other scene.</summary>
    public LevelEntry? ForScene(string scene) => _byScene.GetValueOrDefault(scene);

    public LevelFamily? Family(string name) => _families.GetValueOrDefault(name);

    /// <summary>
    /// The level after <paramref name="name"/> in its family; after a family's last level, the family's screen
    /// entry, so that going on from the end returns to the list. Null for screen entries and unknown names.
    /// </summary>
    public string? Next(string name)
    {
        var e = Find(name);
        if (e?.Family == null) return null;
        var family = _families[e.Family];
        return e.Index + 1 < family.Levels.Count ? family.Levels[e.Index + 1].Name : family.Screen;
    }

    /// <summary>The level before <paramref name="name"/> in its family; null for a family's first level and for screens.</summary>
    public LevelEntry? Previous(string name)
    {
        var e = Find(name);
        if (e?.Family == null || e.Index == 0) return null;
        return _families[e.Family].Levels[e.Index - 1];
    }
}
