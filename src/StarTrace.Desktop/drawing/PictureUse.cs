namespace StarTrace.Desktop.Drawing;

/// <summary>
/// Which scene last needed each picture, so that the cache keeps only what the screens around now use. A scene counts
/// as needing a picture it drew, or one readied during it for the scene that comes next. At a swap a picture is let go
/// unless the outgoing scene needed it or the incoming scene is the one that last did (a child going back from a
/// level to its screen): playing level after level keeps two levels' pictures, not every picture ever shown.
/// Thread-safe: pictures are readied on workers.
/// </summary>
internal sealed class PictureUse
{
    private readonly Dictionary<string, (int Serial, string Scene)> _last = new(StringComparer.Ordinal);
    private int _serial;
    private string _scene = "";

    /// <summary>The picture is drawn, or readied, now.</summary>
    public void Used(string name)
    {
        lock (_last) _last[name] = (_serial, _scene);
    }

    /// <summary>The scene <paramref name="incoming"/> is shown now; returns the pictures to let go.</summary>
    public List<string> SceneChanged(string incoming)
    {
        var unused = new List<string>();
        lock (_last)
        {
            foreach (var (name, last) in _last)
                if (last.Serial < _serial && last.Scene != incoming) unused.Add(name);
            foreach (var name in unused) _last.Remove(name);
            _serial++;
            _scene = incoming;
        }
        return unused;
    }
}
