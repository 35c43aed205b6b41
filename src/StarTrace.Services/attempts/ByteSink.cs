/*
 * Builds a byte array by appending to one list, so the order of calls is the layout, and
 * ByteSource must read with matching calls in that order.
 */
namespace StarTrace.Services.Attempts;

/// <summary>Little-endian numbers and variable-length integers appended to a growing buffer.</summary>
internal sealed class ByteSink
{
    private readonly List<byte> _bytes = new();

    public int Length => _bytes.Count;

    public void Byte(byte b) => _bytes.Add(b);

    public void Int64(long v)
    {
        for (int i = 0; i < 8; i++) _bytes.Add((byte)(v >> (8 * i)));
    }

    public void UInt32(uint v)
    {
        for (int i = 0; i < 4; i++) _bytes.Add((byte)(v >> (8 * i)));
    }

    /// <summary>
    /// Writes seven bits at a time, lowest first, with the high bit set on all but the last byte:
    /// 300 becomes 0xAC, 0x02.
    /// </summary>
    public void VarUInt(ulong v)
    {
        while (v >= 0x80)
        {
            _bytes.Add((byte)(v | 0x80));
            v >>= 7;
        }
        _bytes.Add((byte)v);
    }

    /// <summary>Small negative numbers stay short: 0, -1, 1, -2 … become 0, 1, 2, 3 ….</summary>
    public void VarInt(long v) => VarUInt((ulong)((v << 1) ^ (v >> 63)));

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) _bytes.Add(b);
    }

    public byte[] ToArray() => _bytes.ToArray();
}
