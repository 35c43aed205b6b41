using CsCheck;

namespace StarTrace.Tests.Shared;

/// <summary>
/// Damaged copies of a real file, as a disk, an editor or a half-finished copy leaves them: bytes flipped,
/// dropped, doubled, inserted or cut off. Each case is a short list of edits, so a failure shrinks to few.
/// </summary>
public static class Mutations
{
    private enum Edit { Flip, Drop, Double, Insert, Cut, Swap }

    // Bytes that matter to JSON and to UTF-8 come up more often than chance would bring them.
    private static readonly byte[] Telling = "{}[]\",:\\0-9.eE+ntf\n"u8.ToArray().Concat(new byte[] { 0x00, 0x80, 0xC3, 0xED, 0xFF }).ToArray();

    private static readonly Gen<(Edit, int, int, byte)> OneEdit = Gen.Select(
        Gen.Enum<Edit>(), Gen.Int[0, int.MaxValue], Gen.Int[1, 16], Gen.Frequency((3, Gen.Byte), (2, Gen.OneOf(Telling))));

    /// <summary>Copies of <paramref name="original"/> with one to six edits each.</summary>
    public static Gen<byte[]> Of(byte[] original) => OneEdit.Array[1, 6].Select(edits => Apply(original, edits));

    private static byte[] Apply(byte[] original, (Edit Kind, int At, int Length, byte Value)[] edits)
    {
        var bytes = new List<byte>(original);
        foreach (var (kind, at, length, value) in edits)
        {
            if (bytes.Count == 0) break;
            int i = at % bytes.Count;
            int n = Math.Min(length, bytes.Count - i);
            switch (kind)
            {
                case Edit.Flip: bytes[i] ^= (byte)(1 << (value % 8)); break;
                case Edit.Drop: bytes.RemoveRange(i, n); break;
                case Edit.Double: bytes.InsertRange(i, bytes.GetRange(i, n)); break;
                case Edit.Insert: bytes.Insert(i, value); break;
                case Edit.Cut: bytes.RemoveRange(i, bytes.Count - i); break;
                case Edit.Swap: bytes[i] = value; break;
            }
        }
        return bytes.ToArray();
    }
}
