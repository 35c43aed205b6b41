using System.Runtime.InteropServices;

namespace StarTrace.Runtime.Storage;

/// <summary>
/// Flushes a folder's own entry list to disk. A rename is only durable once the folder holding it is synced:
/// without this a power cut soon after a save can bring back the file as it was before.
/// </summary>
internal static partial class DirectorySync
{
    private const int ReadOnly = 0; // O_RDONLY: enough to fsync a directory on Linux and macOS

    /// <summary>Best effort: a file system that cannot sync a folder (some network ones) loses nothing it had.</summary>
    public static void Flush(string directory)
    {
        if (OperatingSystem.IsWindows()) return; // NTFS journals the rename itself; folders cannot be opened this way
        int fd = Open(directory, ReadOnly);
        if (fd < 0) return;
        _ = FSync(fd);
        _ = Close(fd);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
