using System.Runtime.InteropServices;
using HarfBuzzSharp;

namespace StarTrace.Desktop.Text;

/// <summary>
/// A font's bytes handed to HarfBuzz in native memory of their own, freed when HarfBuzz lets the blob go: the
/// shaper reads them for as long as it lives, and managed memory may move under it.
/// </summary>
internal static class FontBlob
{
    public static Blob From(byte[] data)
    {
        var native = Marshal.AllocHGlobal(data.Length);
        Marshal.Copy(data, 0, native, data.Length);
        var blob = new Blob(native, data.Length, MemoryMode.ReadOnly, () => Marshal.FreeHGlobal(native));
        blob.MakeImmutable();
        return blob;
    }
}
