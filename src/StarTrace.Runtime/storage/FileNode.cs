using System.Runtime.InteropServices;

namespace StarTrace.Runtime.Storage;

/// <summary>What a name in the file system is, as far as reading it goes.</summary>
internal enum FileNodeKind { Missing, Regular, Folder, NamedPipe, CharacterDevice, BlockDevice, Socket, Other }

/// <summary>
/// The kind and size of what a path names, links followed, asked without opening it: opening a named pipe blocks
/// until a writer comes, and a device has no size to read to. On Linux the kernel tells every kind; elsewhere .NET
/// only tells folders from files, so a special file there passes for a regular one and only the size bound of the
/// read holds.
/// </summary>
internal static partial class FileNode
{
    private const int AtCurrentFolder = -100; // AT_FDCWD
    private const int AtEmptyPath = 0x1000; // AT_EMPTY_PATH: the descriptor itself
    private const uint WantTypeAndSize = 0x1 | 0x200; // STATX_TYPE | STATX_SIZE
    private const int NoSuchEntry = 2; // ENOENT
    private const int NotAFolder = 20; // ENOTDIR: a file where a folder of the path should be

    public static (FileNodeKind Kind, long Size) Of(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            if (StatX(AtCurrentFolder, path, 0, WantTypeAndSize, out var info) == 0) return FromStatX(info);
            int errno = Marshal.GetLastPInvokeError();
            if (errno is NoSuchEntry or NotAFolder) return (FileNodeKind.Missing, 0);
            throw new IOException($"cannot look at it ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        if (Directory.Exists(path)) return (FileNodeKind.Folder, 0);
        var file = new FileInfo(path);
        return file.Exists ? (FileNodeKind.Regular, file.Length) : (FileNodeKind.Missing, 0);
    }

    /// <summary>The same for a file already open, so that a swap between the look and the open is seen.</summary>
    public static (FileNodeKind Kind, long Size) Of(FileStream open)
    {
        if (OperatingSystem.IsLinux())
        {
            int fd = (int)open.SafeFileHandle.DangerousGetHandle();
            if (StatX(fd, "", AtEmptyPath, WantTypeAndSize, out var info) == 0) return FromStatX(info);
            throw new IOException($"cannot look at it ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
        }
        return (FileNodeKind.Regular, open.Length);
    }

    /// <summary>True when anything has the name, a link that leads nowhere included (which <see cref="Path.Exists"/> does not see).</summary>
    public static bool NameTaken(string path) => Path.Exists(path) || new FileInfo(path).LinkTarget != null;

    public static string Describe(FileNodeKind kind) => kind switch
    {
        FileNodeKind.Regular => "a file",
        FileNodeKind.Folder => "a folder",
        FileNodeKind.NamedPipe => "a named pipe",
        FileNodeKind.CharacterDevice => "a character device",
        FileNodeKind.BlockDevice => "a block device",
        FileNodeKind.Socket => "a socket",
        FileNodeKind.Missing => "missing",
        _ => "a special file",
    };

    private static (FileNodeKind, long) FromStatX(in StatXBuffer info)
    {
        var kind = (info.Mode & 0xF000) switch
        {
            0x8000 => FileNodeKind.Regular,
            0x4000 => FileNodeKind.Folder,
            0x1000 => FileNodeKind.NamedPipe,
            0x2000 => FileNodeKind.CharacterDevice,
            0x6000 => FileNodeKind.BlockDevice,
            0xC000 => FileNodeKind.Socket,
            _ => FileNodeKind.Other,
        };
        return (kind, (long)info.Size);
    }

    // struct statx has one layout on every Linux architecture; only the fields read here are named.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatXBuffer
    {
        [FieldOffset(28)] public ushort Mode;
        [FieldOffset(40)] public ulong Size;
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int StatX(int dirFd, string path, int flags, uint mask, out StatXBuffer buffer);
}
