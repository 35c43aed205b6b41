using System.Buffers;
using System.Text;
using System.Text.Json;
using StarTrace.Runtime.Scenes.Loading;

namespace StarTrace.Runtime.Scenes;

/// <summary>
/// Scenes and templates read from the content folder's JSON files (content/scenes, content/templates); the format is
/// described in docs/scene-format.md. Each file is parsed once and kept: blueprints build fresh objects every time.
/// Templates are few and all kept; of the scenes, the <see cref="KeptScenes"/> read last are kept, so a child who
/// plays through every family does not keep every level's parsed file (some 150 KiB each) for the rest of the run.
/// Safe to call from several threads (a background scene load reads on a worker thread).
/// </summary>
public sealed class ContentSceneSource : ISceneSource
{
    private readonly object _gate = new();
    /// <summary>Scenes kept parsed: the menu, the level-select screens, the level played and the one readied after it, and a few more.</summary>
    public const int KeptScenes = 8;

    private readonly Dictionary<string, SceneBlueprint> _scenes = new(StringComparer.Ordinal);
    // Names of the kept scenes, the one read last at the end.
    private readonly List<string> _sceneOrder = new();
    private readonly Dictionary<string, Blueprint> _templates = new(StringComparer.Ordinal);

    public ContentSceneSource(string contentRoot, ComponentKinds kinds)
    {
        ContentRoot = contentRoot;
        Kinds = kinds;
    }

    public string ContentRoot { get; }
    public ComponentKinds Kinds { get; }

    /// <summary>Walks up from <paramref name="start"/> to the first folder holding content/scenes; null when none does.</summary>
    public static string? FindContentRoot(string start)
    {
        for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (Directory.Exists(ContentFolders.Folder(c, ContentFolders.Scenes))) return c;
        }
        return null;
    }

    public bool HasScene(string name) => ContentFolders.HasScene(ContentRoot, name);

    public bool HasTemplate(string name) => FileOf(ContentFolders.Templates, name) is { } path && File.Exists(path);

    /// <exception cref="SceneFileException">The name is not a plain name, there is no such file, or the file is broken.</exception>
    public SceneBlueprint ReadScene(string name)
    {
        lock (_gate)
        {
            if (_scenes.TryGetValue(name, out var cached))
            {
                Used(name);
                return cached;
            }
        }
        var scene = Parse(ContentFolders.Scenes, "scene", name, (file, root) => SceneLoader.Read(this, SceneFileKind.Scene, name, file, root, []));
        lock (_gate)
        {
            // Two threads may have read it at once; every caller gets the same blueprint.
            if (_scenes.TryGetValue(name, out var other))
            {
                Used(name);
                return other;
            }
            _scenes[name] = scene;
            Used(name);
            while (_sceneOrder.Count > KeptScenes)
            {
                _scenes.Remove(_sceneOrder[0]);
                _sceneOrder.RemoveAt(0);
            }
        }
        return scene;
    }

    /// <exception cref="SceneFileException">The name is not a plain name, there is no such file, or the file is broken.</exception>
    public Blueprint ReadTemplate(string name) => ReadTemplate(name, [name]);

    /// <param name="including">Templates being read through includes, outermost first, ending with <paramref name="name"/>.</param>
    internal Blueprint ReadTemplate(string name, IReadOnlyList<string> including)
    {
        lock (_gate)
        {
            if (_templates.TryGetValue(name, out var cached)) return cached;
        }
        var template = Parse(ContentFolders.Templates, "template", name, (file, root) => SceneLoader.Read(this, SceneFileKind.Template, name, file, root, including).Roots[0]);
        lock (_gate)
        {
            if (_templates.TryGetValue(name, out var other)) return other;
            _templates[name] = template;
        }
        return template;
    }

    /// <summary>Marks a kept scene as read last; under the gate.</summary>
    private void Used(string name)
    {
        _sceneOrder.Remove(name);
        _sceneOrder.Add(name);
    }

    /// <summary>The full path of a name's file, or null when the name is not a plain file name inside the folder.</summary>
    private string? FileOf(string folder, string name) =>
        ContentFileName.IsPlain(name) ? ContentFolders.FileOf(ContentRoot, folder, name + ".json") : null;

    private T Parse<T>(string folder, string what, string name, Func<string, JsonElement, T> read)
    {
        if (!ContentFileName.IsPlain(name))
            throw new SceneFileException($"'{name}' is not a plain {what} name (a file name of content/{folder}, without folders or \"..\")");
        string file = $"{folder}/{name}.json";
        var path = FileOf(folder, name);
        if (path == null || !File.Exists(path)) throw new SceneFileException($"There is no {what} named '{name}' ({file} is missing)");

        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneFileException($"{file}: cannot be read: {e.Message}", e);
        }
        ReadOnlyMemory<byte> text = bytes;
        if (text.Span.StartsWith("\uFEFF"u8)) text = text[3..];
        // The JSON reader leaves strings undecoded until they are asked for; a bad byte would fail deep in the reading.
        if (FirstInvalidUtf8(text.Span) is int bad)
            throw new SceneFileException($"{file}: line {LineOf(text.Span, bad)}: a byte that is not UTF-8 text (0x{text.Span[bad]:X2})");

        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, SceneJson.DocumentOptions); }
        catch (JsonException e)
        {
            throw new SceneFileException($"{file}: line {e.LineNumber + 1}: malformed JSON: {e.Message}", e);
        }
        using (doc)
        {
            try { return read(file, doc.RootElement); }
            catch (Exception e) when (e is not SceneFileException)
            {
                // Whatever else the file holds (a lone "\ud800" in a text, say) is still the file's fault:
                // the caller keeps the running scene and logs this.
                throw new SceneFileException($"{file}: cannot be read: {e.Message}", e);
            }
        }
    }

    private static int? FirstInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        for (int i = 0; i < bytes.Length;)
        {
            if (Rune.DecodeFromUtf8(bytes[i..], out _, out int used) != OperationStatus.Done) return i;
            i += used;
        }
        return null;
    }

    private static int LineOf(ReadOnlySpan<byte> bytes, int index) => bytes[..index].Count((byte)'\n') + 1;
}
