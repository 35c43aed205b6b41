namespace StarTrace.Desktop.Drawing;

/// <summary>
/// Which scene last needed each picture, so that the cache keeps only what the screens around now use. A scene counts
/// as needing a picture it drew, or one readied during it for the scene that comes next; at a swap, a picture neither
/// the old scene nor the one before it needed is let go, so going back and forth between a level screen and its
/// levels finds its pictures, and playing through a family keeps about three scenes' pictures, not all of them. Thread-safe: pictures are readied on workers.
/// </summary>
internal sealed class PictureUse
{
    private readonly Dictionary<string, int> _lastScene = new(StringComparer.Ordinal);
    private int _scene;

    /// <summary>The picture is drawn, or readied, now.</summary>
    public void Used(string name)
    {
        lock (_lastScene) _lastScene[name] = _scene;
    }

    /// <summary>A new scene is shown; returns the pictures no scene has needed since the one before the old one.</summary>
    public List<string> SceneChanged()
    {
        var unused = new List<string>();
        lock (_lastScene)
        {
            int beforeOld = _scene++ - 1;
            foreach (var (name, scene) in _lastScene)
                if (scene < beforeOld) unused.Add(name);
            foreach (var name in unused) _lastScene.Remove(name);
        }
        return unused;
    }
}
