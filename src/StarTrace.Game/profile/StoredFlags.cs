using StarTrace.Runtime;
using StarTrace.Runtime.Storage;

namespace StarTrace.Game.Profile;

/// <summary>
/// A profile value kept as a boolean array in one encoded text (<see cref="BoolArrayCodec"/>), always read as
/// <see cref="Entries"/> entries: a missing, empty or unreadable array reads as that many false entries, and the
/// stored text stays as it was until the next write.
/// </summary>
public sealed class StoredFlags(string key, int entries)
{
    public string Key { get; } = key;
    public int Entries { get; } = entries;

    public bool[] Read(StoredSettings settings, Log log)
    {
        var stored = BoolArrayCodec.Read(settings, Key, log, Entries);
        return stored.Length == 0 ? new bool[Entries] : stored;
    }

    public void Write(StoredSettings settings, IReadOnlyList<bool> value) => BoolArrayCodec.Write(settings, Key, value);
}
