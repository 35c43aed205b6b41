using System.Buffers.Binary;

namespace StarTrace.Desktop.Text;

/// <summary>
/// The few facts the text drawing reads from a TrueType file's tables, and a copy of the file whose character map
/// reaches every glyph by its id: the rasteriser only knows characters, the shaper hands out glyph ids.
/// </summary>
internal sealed class FontTables
{
    private readonly byte[] _data;
    private readonly (uint Tag, int Offset, int Length)[] _tables;

    private FontTables(byte[] data, (uint Tag, int Offset, int Length)[] tables)
    {
        _data = data;
        _tables = tables;
        var maxp = Table("maxp");
        var hhea = Table("hhea");
        if (maxp.Length < 6 || hhea.Length < 8) throw new InvalidDataException("its maxp or hhea table is cut short");
        GlyphCount = BinaryPrimitives.ReadUInt16BigEndian(maxp.Slice(4, 2));
        Ascent = BinaryPrimitives.ReadInt16BigEndian(hhea.Slice(4, 2));
        Descent = BinaryPrimitives.ReadInt16BigEndian(hhea.Slice(6, 2));
    }

    /// <summary>Reads the table directory; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static FontTables Read(byte[] data)
    {
        if (data.Length < 12) throw new InvalidDataException("too short for a font");
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version != 0x00010000 && version != Tag("true")) throw new InvalidDataException("not a TrueType font");
        int count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        if (12 + count * 16 > data.Length) throw new InvalidDataException("its table directory is cut short");
        var tables = new (uint, int, int)[count];
        for (int i = 0; i < count; i++)
        {
            var record = data.AsSpan(12 + i * 16, 16);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset > (uint)data.Length || length > (uint)data.Length - offset)
                throw new InvalidDataException($"table {TagText(BinaryPrimitives.ReadUInt32BigEndian(record))} lies outside the file");
            tables[i] = (BinaryPrimitives.ReadUInt32BigEndian(record), (int)offset, (int)length);
        }
        return new FontTables(data, tables);
    }

    public int GlyphCount { get; }

    /// <summary>The horizontal header's ascent and descent (font units; descent is negative): the rasteriser fits the line between them into a pixel height.</summary>
    public int Ascent { get; }
    public int Descent { get; }

    /// <summary>Font units in the height the font is rasterised to: a text of size s pixels has s / LineUnits pixels a font unit.</summary>
    public int LineUnits => Ascent - Descent;

    private ReadOnlySpan<byte> Table(string tag)
    {
        uint t = Tag(tag);
        foreach (var (Tag, Offset, Length) in _tables)
            if (Tag == t) return _data.AsSpan(Offset, Length);
        throw new InvalidDataException($"no {tag} table");
    }

    /// <summary>
    /// The font with its character map replaced by one that maps <paramref name="firstCodepoint"/> + g to glyph g for
    /// every glyph; every other table is copied as it is.
    /// </summary>
    public byte[] WithGlyphIdCharacterMap(int firstCodepoint)
    {
        // One Windows full-Unicode record pointing at a segmented coverage subtable with a single group.
        var cmap = new byte[4 + 8 + 28];
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), 10);
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
        var sub = cmap.AsSpan(12);
        BinaryPrimitives.WriteUInt16BigEndian(sub, 12);
        BinaryPrimitives.WriteUInt32BigEndian(sub[4..], 28);
        BinaryPrimitives.WriteUInt32BigEndian(sub[12..], 1);
        BinaryPrimitives.WriteUInt32BigEndian(sub[16..], (uint)firstCodepoint);
        BinaryPrimitives.WriteUInt32BigEndian(sub[20..], (uint)(firstCodepoint + GlyphCount - 1));
        BinaryPrimitives.WriteUInt32BigEndian(sub[24..], 0);

        uint cmapTag = Tag("cmap");
        var bodies = _tables.Select(t => t.Tag == cmapTag ? cmap : _data.AsSpan(t.Offset, t.Length).ToArray()).ToArray();
        int header = 12 + 16 * _tables.Length;
        int size = header + bodies.Sum(b => Padded(b.Length));
        var font = new byte[size];
        _data.AsSpan(0, 12).CopyTo(font);
        int at = header, headAt = -1;
        for (int i = 0; i < _tables.Length; i++)
        {
            var record = font.AsSpan(12 + i * 16, 16);
            BinaryPrimitives.WriteUInt32BigEndian(record, _tables[i].Tag);
            BinaryPrimitives.WriteUInt32BigEndian(record[4..], Checksum(bodies[i]));
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)bodies[i].Length);
            if (_tables[i].Tag == Tag("head")) headAt = at;
            bodies[i].CopyTo(font.AsSpan(at));
            at += Padded(bodies[i].Length);
        }
        if (headAt >= 0)
        {
            // The whole file's checksum, as the head table's adjustment wants it (computed with the adjustment at 0).
            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(headAt + 8), 0);
            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(headAt + 8), 0xB1B0AFBA - Checksum(font));
        }
        return font;
    }

    private static int Padded(int length) => (length + 3) & ~3;

    private static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint sum = 0;
        int whole = data.Length & ~3;
        for (int i = 0; i < whole; i += 4) sum += BinaryPrimitives.ReadUInt32BigEndian(data[i..]);
        if (whole < data.Length)
        {
            Span<byte> last = stackalloc byte[4];
            last.Clear();
            data[whole..].CopyTo(last);
            sum += BinaryPrimitives.ReadUInt32BigEndian(last);
        }
        return sum;
    }

    private static uint Tag(string tag) => (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);

    private static string TagText(uint tag) => new([(char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF)]);
}
