using System.Collections.Concurrent;
using Raylib_cs;
using StarTrace.Runtime;

namespace StarTrace.Desktop.Drawing;

/// <summary>
/// Pictures from content/images by name, loaded on first use and kept while the screens around now use them
/// (<see cref="PictureUse"/>, <see cref="SceneChanged"/>); a missing one is reported once. A picture a scene about to
/// be shown will need can be decoded ahead on a worker (<see cref="Decode"/>); only its upload, which needs the GL
/// thread, is left, done one picture per idle frame (<see cref="UploadOne"/>) or at first use.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly string _folder;
    private readonly Log _log;
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, bool> _asked = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Image> _decoded = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _toUpload = new();
    private readonly PictureUse _use = new();

    public TextureCache(string imagesFolder, Log log)
    {
        _folder = imagesFolder;
        _log = log;
    }

    /// <summary>The texture for a picture name ("star" or "star.png") that <paramref name="user"/> shows, or null when there is none.</summary>
    public Texture2D? Get(string name, SceneObject user) => Get(name, () => $"{user.SourceFile}: {user.Path}: ");

    /// <summary>The texture for a picture name; <paramref name="where"/> says who shows it, should it be missing.</summary>
    public Texture2D? Get(string name, Func<string> where)
    {
        _use.Used(name);
        if (_textures.TryGetValue(name, out var cached)) return cached;
        _asked.TryAdd(name, true);
        var loaded = _decoded.TryRemove(name, out var image) ? Upload(image, name, where()) : Load(name, where());
        _textures[name] = loaded;
        return loaded;
    }

    /// <summary>
    /// Decodes a picture on the calling thread (any thread) for a later upload. A name already asked for, a bad name or
    /// an unreadable file is left alone: the first use loads or reports it as ever.
    /// </summary>
    public void Decode(string name)
    {
        if (!_asked.TryAdd(name, true) || PathOf(name) is not { } path || !File.Exists(path)) return;
        _use.Used(name);
        var image = Raylib.LoadImage(path);
        // The mipmaps too, off the GL thread.
        if (!Raylib.IsImageValid(image) || !MipChain.Build(ref image))
        {
            Raylib.UnloadImage(image);
            return;
        }
        if (!_decoded.TryAdd(name, image))
        {
            Raylib.UnloadImage(image);
            return;
        }
        _toUpload.Enqueue(name);
    }

    /// <summary>Uploads one picture decoded ahead, if any waits; on the GL thread. False when none was left.</summary>
    public bool UploadOne()
    {
        while (_toUpload.TryDequeue(out var name))
        {
            // Taken by a first use meanwhile.
            if (!_decoded.TryRemove(name, out var image)) continue;
            _textures[name] = Upload(image, name, "");
            return true;
        }
        return false;
    }

    /// <summary>
    /// The scene <paramref name="incoming"/> is shown, before its first drawing: lets go of the pictures the old scene
    /// neither drew nor readied (<see cref="PictureUse"/>). A missing picture stays known, so it is reported once only;
    /// on the GL thread.
    /// </summary>
    public void SceneChanged(string incoming)
    {
        foreach (var name in _use.SceneChanged(incoming))
        {
            if (_textures.TryGetValue(name, out var entry))
            {
                if (entry is not { } texture) continue;
                Raylib.UnloadTexture(texture);
                _textures.Remove(name);
            }
            if (_decoded.TryRemove(name, out var image)) Raylib.UnloadImage(image);
            _asked.TryRemove(name, out _);
        }
    }

    private string? PathOf(string name)
    {
        string file = Path.HasExtension(name) ? name : name + ".png";
        // Names come from scene files: keep them inside the images folder.
        return ContentFileName.IsPlain(file) ? Path.Combine(_folder, file) : null;
    }

    private Texture2D? Load(string name, string where)
    {
        if (PathOf(name) is not { } path)
        {
            _log.Error($"{where}picture name '{ErrorText.Cut(name)}' must be a plain file name in content/images");
            return null;
        }
        if (!File.Exists(path))
        {
            _log.Error($"{where}picture '{name}' not found in content/images");
            return null;
        }
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            Raylib.UnloadImage(image);
            _log.Error($"{where}picture '{name}' could not be read as an image");
            return null;
        }
        return Upload(image, name, where);
    }

    /// <summary>Makes a texture of a decoded picture and frees the picture.</summary>
    private Texture2D? Upload(Image image, string name, string where)
    {
        // Pictures are drawn smaller than they are made (a 256 px icon on a 96 px button): mipmaps keep them smooth.
        var texture = MipChain.Build(ref image) ? Raylib.LoadTextureFromImage(image) : default;
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(texture))
        {
            _log.Error($"{where}picture '{name}' could not be read as an image");
            return null;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t is { } texture) Raylib.UnloadTexture(texture);
        _textures.Clear();
        foreach (var name in _decoded.Keys)
            if (_decoded.TryRemove(name, out var image)) Raylib.UnloadImage(image);
    }
}
