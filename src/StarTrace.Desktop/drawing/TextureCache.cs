using Raylib_cs;
using StarTrace.Runtime;

namespace StarTrace.Desktop.Drawing;

/// <summary>Pictures from content/images by name, loaded on first use and kept; a missing one is reported once.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly string _folder;
    private readonly Log _log;
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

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
        if (_textures.TryGetValue(name, out var cached)) return cached;
        var loaded = Load(name, where());
        _textures[name] = loaded;
        return loaded;
    }

    private Texture2D? Load(string name, string where)
    {
        string file = Path.HasExtension(name) ? name : name + ".png";
        // Names come from scene files: keep them inside the images folder.
        if (!ContentFileName.IsPlain(file))
        {
            _log.Error($"{where}picture name '{ErrorText.Cut(name)}' must be a plain file name in content/images");
            return null;
        }
        string path = Path.Combine(_folder, file);
        if (!File.Exists(path))
        {
            _log.Error($"{where}picture '{name}' not found in content/images");
            return null;
        }
        var image = Raylib.LoadImage(path);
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
    }
}
