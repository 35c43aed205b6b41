using System.Globalization;
using System.Text;

namespace StarTrace.Runtime;

/// <summary>
/// Appends time-stamped lines to a log file, each written through at once so that a crash keeps it. The file stays
/// under a size bound: a line that would take it past the bound first turns it into the one old copy
/// (<see cref="OldCopySuffix"/> appended to its name, replacing the copy before) and starts a new file. Nothing here
/// ever throws once the file is open: a line that cannot be written (a full disk) is dropped and counted, and the
/// next line that can be written is preceded by how many were lost.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1 << 20;
    public const string OldCopySuffix = ".1";

    private readonly string _path;
    private readonly long _maxBytes;
    private readonly Func<string, Stream> _open;
    private readonly object _gate = new();
    private Stream? _stream;
    private long _length;
    private int _lost;
    private bool _disposed;

    /// <summary>
    /// Opens (or creates) the file; an IO failure here is thrown, so the caller can run without a log file, as it is
    /// for a name that holds no plain file of the log's folder (a pipe, a folder, a link leading out).
    /// </summary>
    public FileLogSink(string path, long maxBytes = DefaultMaxBytes) : this(path, maxBytes, OpenForAppending) { }

    /// <summary>The same over streams that <paramref name="open"/> gives for the file's path (tests put failing ones).</summary>
    internal FileLogSink(string path, long maxBytes, Func<string, Stream> open)
    {
        _path = Path.GetFullPath(path);
        _maxBytes = maxBytes;
        _open = open;
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        _stream = open(_path);
        _length = _stream.CanSeek ? _stream.Length : 0;
        // A file already at the bound (from earlier runs) starts this run's lines in a fresh one.
        if (_length >= _maxBytes) Rotate();
    }

    public string FilePath => _path;

    public void Write(LogLevel level, string line)
    {
        var text = $"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {(level == LogLevel.Error ? "ERROR" : "INFO ")} {line}\n";
        lock (_gate)
        {
            if (_lost > 0 && TryWrite($"{text[..24]}ERROR {_lost} log {(_lost == 1 ? "line was" : "lines were")} lost: the log file could not be written\n")) _lost = 0;
            if (!TryWrite(text)) _lost++;
        }
    }

    private bool TryWrite(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        try
        {
            // A file that could not be opened again at a rotation is tried again: what stopped it may have passed.
            if (_stream == null && !_disposed) Reopen();
            if (_length > 0 && _length + bytes.Length > _maxBytes) Rotate();
            if (_stream == null) return false;
            _stream.Write(bytes);
            _stream.Flush();
            _length += bytes.Length;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>
    /// The file becomes the old copy and a new one starts; where that fails the file starts over, and where that fails
    /// too, lines are dropped until the file can be opened again.
    /// </summary>
    private void Rotate()
    {
        Close();
        try
        {
            File.Move(_path, _path + OldCopySuffix, overwrite: true);
            _stream = _open(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.WriteAllBytes(_path, []);
                _stream = _open(_path);
            }
            catch (Exception f) when (f is IOException or UnauthorizedAccessException) { Close(); }
        }
        _length = 0;
    }

    private void Reopen()
    {
        _stream = _open(_path);
        _length = _stream.CanSeek ? _stream.Length : 0;
    }

    private void Close()
    {
        try { _stream?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* nothing is buffered, so nothing is lost */ }
        _stream = null;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            Close();
        }
    }

    // No buffer of its own: a write that fails leaves nothing behind for a later flush to fail on. Only a plain file
    // of the log's own folder is opened: a named pipe would block the open until a reader came, and a link leading
    // out would have the game append to someone else's file.
    private static Stream OpenForAppending(string path)
    {
        var refused = Storage.GuardedFile.Inspect(path, long.MaxValue, Path.GetDirectoryName(path), "the log's folder");
        if (refused is { Outcome: not Storage.GuardedReadOutcome.Missing } r) throw new IOException(r.Reason);
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
    }
}
