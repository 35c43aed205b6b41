namespace StarTrace.Runtime.Storage;

public enum GuardedReadOutcome
{
    /// <summary>The bytes are in <see cref="GuardedRead.Bytes"/>.</summary>
    Read,
    /// <summary>Nothing is there (a dangling link included).</summary>
    Missing,
    /// <summary>Something is there that must not be read: see <see cref="GuardedRead.Reason"/>.</summary>
    Refused,
    /// <summary>The file system would not give the bytes (no permission, an IO error).</summary>
    Failed,
}

/// <summary>What <see cref="GuardedFile.Read"/> found; <see cref="Reason"/> says why for a refusal or a failure.</summary>
public readonly record struct GuardedRead(GuardedReadOutcome Outcome, byte[]? Bytes, string Reason)
{
    public static GuardedRead Missing => new(GuardedReadOutcome.Missing, null, "");
}

/// <summary>
/// The one rule for reading a file that the program keeps (stored settings, attempt records, the JIT profile) or is
/// handed (a script): only a regular file is read, never past a size bound, and inside a data folder never through
/// a link that leads out of it. A named pipe would hang the reader, a device or a huge file would fill the memory,
/// and a link out of the folder would make the game read, or write, what is not its own.
/// </summary>
public static class GuardedFile
{
    private const int MaxLinkHops = 40;

    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>
    /// Reads <paramref name="path"/> whole when it is a regular file of at most <paramref name="maxBytes"/> bytes
    /// and, with <paramref name="within"/> given, still inside that folder once every link on the way is followed.
    /// Never throws for what it finds there.
    /// </summary>
    public static GuardedRead Read(string path, int maxBytes, string? within = null)
    {
        try
        {
            if (Inspect(path, maxBytes, within) is { } refused) return refused;
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
            // What was looked at may have been swapped for something else before the open.
            var (kind, size) = FileNode.Of(stream);
            if (Refusal(kind, size, maxBytes) is { } why) return new(GuardedReadOutcome.Refused, null, why);
            var bytes = ReadAtMost(stream, maxBytes, (int)size);
            if (bytes == null) return new(GuardedReadOutcome.Refused, null, $"it grew past {maxBytes} bytes while it was read");
            return new(GuardedReadOutcome.Read, bytes, "");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return GuardedRead.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(GuardedReadOutcome.Failed, null, e.Message);
        }
    }

    /// <summary>
    /// The checks of <see cref="Read"/> without reading: null when <paramref name="path"/> may be read as it is,
    /// otherwise what was found (missing, refused, failed). For a file something else reads, such as the runtime's
    /// JIT profile, or the log that is appended to. <paramref name="withinName"/> names the folder in the reason.
    /// </summary>
    public static GuardedRead? Inspect(string path, long maxBytes, string? within = null, string withinName = "the data folder")
    {
        try
        {
            if (within != null)
            {
                // A link to nothing yet is checked too: whoever writes the file next would create it where it leads.
                var (real, complete) = RealPath(path);
                if (!IsInside(real, RealPath(within).Path))
                    return new(GuardedReadOutcome.Refused, null, $"it is reached through a link that leads out of {withinName}, to {real}");
                if (!complete) return GuardedRead.Missing;
            }
            var (kind, size) = FileNode.Of(path);
            if (kind == FileNodeKind.Missing) return GuardedRead.Missing;
            if (Refusal(kind, size, maxBytes) is { } why) return new(GuardedReadOutcome.Refused, null, why);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(GuardedReadOutcome.Failed, null, e.Message);
        }
    }

    /// <summary>
    /// Null when <paramref name="folder"/> is, or would be once made, inside <paramref name="within"/> with every
    /// link on the way followed; otherwise why a file must not be written or deleted there.
    /// </summary>
    public static string? FolderRefusal(string folder, string within)
    {
        try
        {
            var (real, complete) = RealPath(folder);
            if (!IsInside(real, RealPath(within).Path)) return $"it is reached through a link that leads out of the data folder, to {real}";
            var kind = complete ? FileNode.Of(real).Kind : FileNodeKind.Missing;
            return kind is FileNodeKind.Folder or FileNodeKind.Missing ? null : $"it is {FileNode.Describe(kind)}, not a folder";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private static string? Refusal(FileNodeKind kind, long size, long maxBytes)
    {
        if (kind != FileNodeKind.Regular) return $"it is {FileNode.Describe(kind)}, not a regular file";
        if (size > maxBytes) return $"it holds {size} bytes, more than the {maxBytes} it may have";
        return null;
    }

    // Reads to the end, but never more than max bytes: null when there is more.
    private static byte[]? ReadAtMost(FileStream stream, int max, int expected)
    {
        var buffer = new byte[Math.Min(expected, max) + 1];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > max) return null;
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, (long)max + 1));
            }
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > max) return null;
        return total == buffer.Length ? buffer : buffer[..total];
    }

    private static bool IsInside(string path, string folder)
    {
        if (string.Equals(path, folder, PathComparison)) return true;
        var prefix = Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar;
        return path.StartsWith(prefix, PathComparison);
    }

    /// <summary>
    /// The path with every link followed, walked one name at a time. Where a name on the way does not exist, the
    /// rest is added as it stands and <c>Complete</c> is false: that is where a new file or folder would go.
    /// </summary>
    internal static (string Path, bool Complete) RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full)!;
        var names = new Stack<string>(full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Reverse());
        string current = root;
        int hops = 0;
        while (names.Count > 0)
        {
            string name = names.Pop();
            if (name == ".") continue;
            if (name == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            string next = Path.Combine(current, name);
            string? target = new FileInfo(next).LinkTarget;
            if (target == null)
            {
                if (!Path.Exists(next))
                {
                    names.Push(name);
                    return (Path.Combine([current, .. names]), false);
                }
                current = next;
                continue;
            }
            if (++hops > MaxLinkHops) throw new IOException($"{next} is one of a loop of links");
            // The target's names take the link's place; an absolute target starts again from its root.
            if (Path.IsPathRooted(target)) current = Path.GetPathRoot(target)!;
            foreach (var part in target[(Path.IsPathRooted(target) ? Path.GetPathRoot(target)!.Length : 0)..]
                         .Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Reverse())
                names.Push(part);
        }
        return (current, true);
    }
}
