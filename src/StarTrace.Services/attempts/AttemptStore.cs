using StarTrace.Runtime;
using StarTrace.Runtime.Storage;

namespace StarTrace.Services.Attempts;

/// <summary>
/// The recorded attempts of every level, one file a level in the data folder's "attempts" folder. Each save
/// writes the level's whole file at once (a fresh temporary file, flushed to disk, renamed over the old one), so
/// a file holds one complete write or the one before. Reading is tolerant: a damaged block is skipped with a log
/// line. Nothing here touches the stars, points or prizes, which live in the stored settings.
/// </summary>
public sealed class AttemptStore
{
    public const string FolderName = "attempts";
    public const string FileSuffix = ".rec";

    /// <summary>Attempts kept per level; saving a sixth drops the oldest.</summary>
    public const int KeptPerLevel = 5;

    /// <summary>Points kept per attempt: a child scribbling for the whole clock stays within a few kilobytes.</summary>
    public const int MaxPointsPerAttempt = 2000;

    private readonly string? _folder;
    private readonly Log _log;
    private readonly Dictionary<string, byte[]> _memory = new(StringComparer.Ordinal);
    private bool _reportedWriteFailure;

    private AttemptStore(string? folder, Log log)
    {
        _folder = folder;
        _log = log;
    }

    /// <summary>A store under <paramref name="dataFolder"/>; the folder is made on the first save.</summary>
    public static AttemptStore InFolder(string dataFolder, Log log) => new(Path.Combine(dataFolder, FolderName), log);

    /// <summary>A store that keeps its files in memory only (tests, runs without a data folder).</summary>
    public static AttemptStore InMemory(Log log) => new(null, log);

    public static AttemptStore? Of(World world) => world.Services.Get<AttemptStore>();

    /// <summary>The record of <paramref name="level"/>, empty when there is none or it cannot be read.</summary>
    public LevelAttempts Load(string level)
    {
        var bytes = ReadBytes(level);
        if (bytes == null) return new LevelAttempts();
        var problems = new List<string>();
        var record = AttemptCodec.Decode(bytes, problems);
        foreach (var p in problems) _log.Error($"Attempt record of level '{level}': {p}; skipped");
        return record;
    }

    /// <summary>Adds an attempt to the level's record, keeping the latest <see cref="KeptPerLevel"/>; false when it could not be written.</summary>
    public bool Add(string level, FigureOutline figure, Attempt attempt)
    {
        if (!IsStorableName(level))
        {
            _log.Error($"Attempt of level '{level}' not recorded: the name cannot be a file name");
            return false;
        }
        var record = Load(level);
        record.Figure = figure;
        record.Attempts.Add(attempt);
        if (record.Attempts.Count > KeptPerLevel) record.Attempts.RemoveRange(0, record.Attempts.Count - KeptPerLevel);
        return Write(level, AttemptCodec.Encode(record));
    }

    /// <summary>The levels that have a record, in ordinal order.</summary>
    public IReadOnlyList<string> Levels()
    {
        if (_folder == null) return _memory.Keys.Order(StringComparer.Ordinal).ToList();
        try
        {
            if (!Directory.Exists(_folder)) return Array.Empty<string>();
            return Directory.EnumerateFiles(_folder, "*" + FileSuffix)
                .Select(f => Path.GetFileName(f)[..^FileSuffix.Length])
                .Where(IsStorableName)
                .Order(StringComparer.Ordinal)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not list the attempt records in {_folder} ({e.Message})");
            return Array.Empty<string>();
        }
    }

    /// <summary>Deletes every record; true when none is left.</summary>
    public bool ForgetAll()
    {
        if (_folder == null)
        {
            _memory.Clear();
            return true;
        }
        bool ok = true;
        foreach (var level in Levels())
        {
            try { File.Delete(PathOf(level)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Could not delete the attempt record of level '{level}' ({e.Message})");
                ok = false;
            }
        }
        return ok;
    }

    /// <summary>Bytes of every record together.</summary>
    public long TotalBytes()
    {
        long total = 0;
        foreach (var level in Levels()) total += ReadBytes(level)?.Length ?? 0;
        return total;
    }

    private byte[]? ReadBytes(string level)
    {
        if (!IsStorableName(level)) return null;
        if (_folder == null) return _memory.GetValueOrDefault(level);
        var path = PathOf(level);
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not read the attempt record of level '{level}' ({e.Message}); skipped");
            return null;
        }
    }

    private bool Write(string level, byte[] bytes)
    {
        if (_folder == null)
        {
            _memory[level] = bytes;
            return true;
        }
        var path = PathOf(level);
        // A fresh temporary name each time: a leftover from a crash, or anything else of that name, cannot block the write.
        var temp = Path.Combine(_folder, $".{level}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(_folder);
            FileReplacement.Write(path, temp, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_reportedWriteFailure) _log.Error($"Could not write the attempt record of level '{level}' in {_folder} ({e.Message}); attempts are not kept");
            _reportedWriteFailure = true;
            return false;
        }
    }

    private string PathOf(string level) => Path.Combine(_folder!, level + FileSuffix);

    /// <summary>Level names are plain words of the level list; anything else never becomes a path.</summary>
    public static bool IsStorableName(string level)
    {
        if (level.Length is 0 or > 64) return false;
        foreach (char c in level)
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('_' or '-')) return false;
        return true;
    }
}
