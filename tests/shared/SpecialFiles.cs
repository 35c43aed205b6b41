using System.Runtime.InteropServices;

namespace StarTrace.Tests.Shared;

/// <summary>Things a damaged or tampered data folder can hold that a plain file write cannot make.</summary>
internal static partial class SpecialFiles
{
    /// <summary>Makes a named pipe at <paramref name="path"/>; opening it to read blocks until a writer comes.</summary>
    public static void MakePipe(string path)
    {
        if (MakeFifo(path, 0x180) != 0) throw new IOException($"mkfifo {path} failed ({Marshal.GetLastPInvokeError()})");
    }

    /// <summary>Ends a read that hangs on the pipe at <paramref name="path"/> by coming as its writer.</summary>
    public static void ReleasePipe(string path)
    {
        using (new FileStream(path, FileMode.Open, FileAccess.Write)) { }
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
