using System.Buffers.Binary;
using StarTrace.Runtime;
using StarTrace.Runtime.Storage;

namespace StarTrace.Game.Profile;

/// <summary>
/// A boolean array stored as one text: Base64 of a byte block made of a type tag (2), the entry count as a
/// little-endian 32-bit integer, then the entries eight to a byte, entry i in bit (i mod 8) of byte 5 + i / 8,
/// least significant bit first.
/// </summary>
public static class BoolArrayCodec
{
    public const byte BooleanArrayTag = 2;
    private const int HeaderSize = 5;

    /// <summary>The byte block of <paramref name="entries"/>; unused high bits of the last byte are 0.</summary>
    public static byte[] ToBlock(IReadOnlyList<bool> entries)
    {
        var block = new byte[HeaderSize + (entries.Count + 7) / 8];
        block[0] = BooleanArrayTag;
        BinaryPrimitives.WriteInt32LittleEndian(block.AsSpan(1, 4), entries.Count);
        for (int i = 0; i < entries.Count; i++)
            if (entries[i]) block[HeaderSize + i / 8] |= (byte)(1 << (i % 8));
        return block;
    }

    public static string Encode(IReadOnlyList<bool> entries) => Convert.ToBase64String(ToBlock(entries));

    public static void Write(StoredSettings settings, string key, IReadOnlyList<bool> entries) =>
        settings.SetString(key, Encode(entries));

    /// <summary>
    /// Reads the array stored under <paramref name="key"/>, fitted to <paramref name="length"/> entries: a longer
    /// stored array is cut, a shorter one padded with false, so callers can index every entry they expect.
    /// Empty when the key is missing, when the stored array has no entries, or when the text is not a boolean
    /// array (then with an error line naming the key; the stored text is left as it is).
    /// </summary>
    public static bool[] Read(StoredSettings settings, string key, Log log, int length)
    {
        if (!settings.HasKey(key)) return Array.Empty<bool>();
        return Decode(settings.GetString(key), key, log, length);
    }

    /// <summary>The entries of <paramref name="text"/> fitted to <paramref name="length"/>, as <see cref="Read"/> describes.</summary>
    public static bool[] Decode(string text, string key, Log log, int length)
    {
        // The count comes from outside: it decides how many bits are read, never how much is allocated.
        var buffer = new byte[(text.Length + 3) / 4 * 3];
        if (!Convert.TryFromBase64String(text, buffer, out int size) || size < HeaderSize)
        {
            log.Error("Corrupt preference file for " + key);
            return Array.Empty<bool>();
        }
        var block = buffer.AsSpan(0, size);
        if (block[0] != BooleanArrayTag)
        {
            log.Error(key + " is not a boolean array");
            return Array.Empty<bool>();
        }
        int count = BinaryPrimitives.ReadInt32LittleEndian(block.Slice(1, 4));
        if (count < 0)
        {
            log.Error("Corrupt preference file for " + key);
            return Array.Empty<bool>();
        }
        if (count == 0) return Array.Empty<bool>();

        var entries = new bool[length];
        var bits = block[HeaderSize..];
        int wanted = Math.Min(count, length);
        int present = Math.Min(wanted, bits.Length * 8);
        // A block cut short loses the entries past its end: they read as not owned, and the loss is said.
        if (present < wanted) log.Error($"Corrupt preference file for {key}: {count} entries stored, {bits.Length * 8} present");
        for (int i = 0; i < present; i++)
            entries[i] = (bits[i / 8] & (1 << (i % 8))) != 0;
        return entries;
    }
}
