using StarTrace.Runtime;
using StarTrace.Runtime.Storage;

namespace StarTrace.Services.Attempts;

/// <summary>
/// The recorded attempts of every level, one file a level in the data folder's "attempts" folder. Each save
/// writes the level's whole file at once (a fresh temporary file, flushed to disk, renamed over the old one), so
/// a file holds one complete write or the one before. Reading is tolerant: damaged blocks are skipped, with one
/// log line for the file, and the next save first sets the damaged file (or one that could not be read) aside. Files are read as every kept file
/// is (<see cref="GuardedFile"/>): a pipe, a device, a file over <see cref="MaxFileBytes"/> or anything reached
/// through a link out of the data folder is refused, said once a run. Nothing here touches the stars, points or
/// prizes, which live in the stored settings.
/// </summary>
public sealed class AttemptStore
{
    public const string FolderName = "attempts";
    public const string FileSuffix = ".rec";

    /// <summary>Attempts kept per level; saving a sixth drops the oldest.</summary>
    public const int KeptPerLevel = 5;

    /// <summary>Points kept per attempt: a child scribbling for the whole clock stays within a few kilobytes.</summary>
    public const int MaxPointsPerAttempt = 2000;

    /// <summary>Largest record file read: five attempts at the point limit take some tens of kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    private const string DamagedInfix = ".damaged-";

    private readonly string? _folder;
    private readonly string? _dataFolder;
    private readonly Log _log;
    private readonly Dictionary<string, byte[]> _memory = new(StringComparer.Ordinal);
    private bool _reportedWriteFailure;

    // Files (and the folder) already reported this run: a refused or damaged file is said once, not at every look.
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    // Levels whose file was found damaged, refused or unreadable: their next save sets the file aside first.
    private readonly HashSet<string> _damaged = new(StringComparer.Ordinal);

    private AttemptStore(string? dataFolder, string? folder, Log log)
    {
        _dataFolder = dataFolder;
        _folder = folder;
        _log = log;
    }

    /// <summary>
    /// A store in the "attempts" folder of <paramref name="folder"/> (by default the data folder itself), inside
    /// <paramref name="dataFolder"/>; the folder is made on the first save.
    /// </summary>
    public static AttemptStore InFolder(string dataFolder, Log log, string? folder = null) =>
        new(Path.GetFullPath(dataFolder), Path.Combine(Path.GetFullPath(folder ?? dataFolder), FolderName), log);

    /// <summary>A store that keeps its files in memory only (tests, runs without a data folder).</summary>
    public static AttemptStore InMemory(Log log) => new(null, null, log);

    public static AttemptStore? Of(World world) => world.Services.Get<AttemptStore>();

    /// <summary>The record of <paramref name="level"/>, empty when there is none or it cannot be read.</summary>
    public LevelAttempts Load(string level)
    {
        var bytes = ReadBytes(level);
        if (bytes == null) return new LevelAttempts();
        var damage = new RecordDamage();
        var record = AttemptCodec.Decode(bytes, damage);
        if (damage.Count > 0)
        {
            _damaged.Add(level);
            ReportOnce(PathOf(level), $"Attempt record of level '{level}' ({PathOf(level)}) is damaged: {damage}; what reads is kept");
        }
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
        if (!FolderUsable()) return Array.Empty<string>();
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

    /// <summary>Deletes every record, and the damaged ones set aside; true when none is left.</summary>
    public bool ForgetAll()
    {
        if (_folder == null)
        {
            _memory.Clear();
            return true;
        }
        bool ok = true;
        var files = Levels().Select(PathOf).ToList();
        try
        {
            if (FolderUsable() && Directory.Exists(_folder))
                files.AddRange(Directory.EnumerateFiles(_folder, "*" + FileSuffix + DamagedInfix + "*"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not list the attempt records in {_folder} ({e.Message})");
            ok = false;
        }
        foreach (var file in files)
        {
            string level = Path.GetFileName(file).Split(FileSuffix)[0];
            try
            {
                File.Delete(file);
                // A record written after this is a new one: nothing to set aside, and its damage is said afresh.
                _damaged.Remove(level);
                _reported.Remove(file);
            }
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
        if (!FolderUsable()) return null;
        var path = PathOf(level);
        var read = GuardedFile.Read(path, MaxFileBytes, _dataFolder);
        switch (read.Outcome)
        {
            case GuardedReadOutcome.Read:
                return read.Bytes;
            case GuardedReadOutcome.Refused:
                _damaged.Add(level);
                ReportOnce(path, $"Attempt record of level '{level}' ({path}) is not read: {read.Reason}");
                return null;
            case GuardedReadOutcome.Failed:
                // Its attempts may be sound: the next save must not write over what could not be read.
                _damaged.Add(level);
                ReportOnce(path, $"Could not read the attempt record of level '{level}' ({read.Reason}); skipped");
                return null;
            default:
                return null;
        }
    }

    /// <summary>False, said once, when the records folder leads out of the data folder or is no folder.</summary>
    private bool FolderUsable()
    {
        if (GuardedFile.FolderRefusal(_folder!, _dataFolder!) is not { } why) return true;
        ReportOnce(_folder!, $"The attempt records folder {_folder} is not used: {why}; attempts are neither read nor kept");
        return false;
    }

    private void ReportOnce(string file, string line)
    {
        if (_reported.Add(file)) _log.Error(line);
    }

    private bool Write(string level, byte[] bytes)
    {
        if (_folder == null)
        {
            _memory[level] = bytes;
            return true;
        }
        if (!FolderUsable()) return false;
        var path = PathOf(level);
        if (_damaged.Remove(level)) SetAside(level, path);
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

    // What could not be read stays as it was, under a name no listing takes for a record.
    private void SetAside(string level, string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var aside = path + DamagedInfix + stamp;
        try
        {
            File.Move(path, aside);
            _log.Info($"The damaged attempt record of level '{level}' is kept as {aside}");
        }
        catch (FileNotFoundException)
        {
            // Gone meanwhile: there is nothing left to keep.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // It is written over then: what it held could not be read anyway.
            _log.Error($"Could not set aside the damaged attempt record of level '{level}' ({e.Message})");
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
