/*
 * Walks a span with one advancing position; number reads go through Byte and its end check, while
 * Take checks for itself. No type tags are read, so calls must mirror the writing order.
 */
namespace StarTrace.Services.Attempts;

/// <summary>Reads what <see cref="ByteSink"/> wrote; running past the end or a malformed number throws <see cref="FormatException"/>.</summary>
internal ref struct ByteSource
{
    private readonly ReadOnlySpan<byte> _bytes;
    /// <summary>
    /// A by-value copy of the struct advances only its own position, so a helper reading for its
    /// caller needs ref.
    /// </summary>
    private int _at;

    public ByteSource(ReadOnlySpan<byte> bytes)
    {
        _bytes = bytes;
        _at = 0;
    }

    public readonly int Remaining => _bytes.Length - _at;

    public byte Byte()
    {
        if (_at >= _bytes.Length) throw new FormatException("ends too early");
        return _bytes[_at++];
    }

    public long Int64()
    {
        long v = 0;
        for (int i = 0; i < 8; i++) v |= (long)Byte() << (8 * i);
        return v;
    }

    public uint UInt32()
    {
        uint v = 0;
        for (int i = 0; i < 4; i++) v |= (uint)Byte() << (8 * i);
        return v;
    }

    public ulong VarUInt()
    {
        ulong v = 0;
        // Shifts 0 to 63 admit ten bytes; a tenth with its high bit still set throws.
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new FormatException("a number runs on too long");
    }

    public long VarInt()
    {
        ulong u = VarUInt();
        // The low bit carries the sign: 3 gives 1 ^ -1 = -2.
        return (long)(u >> 1) ^ -(long)(u & 1);
    }

    /// <summary>A count no larger than <paramref name="max"/>, so damaged data cannot ask for a huge allocation.</summary>
    public int Count(int max)
    {
        ulong n = VarUInt();
        // Compared as ulong, before the cast to int could drop high bits.
        if (n > (ulong)max) throw new FormatException($"a count of {n} is more than {max}");
        return (int)n;
    }

    public ReadOnlySpan<byte> Take(int length)
    {
        if (length < 0 || length > Remaining) throw new FormatException("ends too early");
        var s = _bytes.Slice(_at, length);
        _at += length;
        return s;
    }
}
