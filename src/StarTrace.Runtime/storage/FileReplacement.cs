namespace StarTrace.Runtime.Storage;

/// <summary>
/// Replaces a file as a whole, so that a crash or a power cut leaves the old file or the new one, never a mix:
/// the bytes go to a fresh temporary file that is flushed to disk, which is then renamed over the old one, and
/// the folder is synced so that the rename itself lasts.
/// </summary>
public static class FileReplacement
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> through the temporary file <paramref name="temp"/>
    /// (in the same folder, and not there yet). Fails as the file system does; the temporary file is gone either way.
    /// </summary>
    public static void Write(string path, string temp, ReadOnlySpan<byte> bytes)
    {
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // Data on disk before the rename, or a power cut could leave the new name on empty blocks.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { /* the next write uses another name */ }
            throw;
        }
        DirectorySync.Flush(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }
}
