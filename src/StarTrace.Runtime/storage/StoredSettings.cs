namespace StarTrace.Runtime.Storage;

/// <summary>
/// Integers, floats and texts under string keys, kept in one file in a folder of the data folder.
/// Every set writes the whole file at once, crash-safely: a fresh temporary file in the same folder is
/// written and flushed to disk, then renamed over the old one, so the file on disk always holds one
/// complete write. A damaged file loses only what is damaged: its original bytes are copied aside under
/// a new name (never overwritten), every entry that still reads is kept, what it lost is filled in from the
/// last good copy, and the result is written back; each entry left out gets an error line. A file that must
/// not be read (not a regular file, over the size bound, a link out of the data folder) is moved aside whole
/// and the last good copy stands in for it, as it does for a file gone from beside it. The last good copy, <c>settings.json.last-good</c> beside the
/// file, is the file as a start last found it sound, written at that start. A key keeps the kind it was set
/// with; reading it as another kind gives the default, with an error line, and leaves the stored value alone
/// until that key is set. Sets come from the game thread; the lock lets another thread read meanwhile.
/// </summary>
public sealed class StoredSettings
{
    public const string FileName = "settings.json";
    // Each write takes a fresh name after this, so nothing left in the folder can block saving.
    private const string TempInfix = ".tmp";
    private const string DamagedInfix = ".damaged-";
    public const string LastGoodSuffix = ".last-good";
    private const int ProblemsSaid = 20;

    /// <summary>Bounds on what is kept: a key and a text in characters, the whole file in bytes.</summary>
    public const int MaxKeyLength = SettingsFileFormat.MaxKeyLength;
    public const int MaxTextLength = SettingsFileFormat.MaxTextLength;
    public const int MaxFileBytes = SettingsFileFormat.MaxFileBytes;

    private readonly Dictionary<string, StoredValue> _values;
    private readonly HashSet<string> _kindMismatchLogged = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly Log? _log;

    // False when the file could not be read or set aside: writing would overwrite data we could not keep.
    private readonly bool _writable;

    // Why what is set now will not outlive the run; null while it does. Said once: in the log when found, and
    // through ChangesCannotBeKept when a write fails after opening.
    private string? _cannotKeep;

    private StoredSettings(string? path, Log? log, Dictionary<string, StoredValue> values, bool writable, string? cannotKeep = null)
    {
        FilePath = path;
        _log = log;
        _values = values;
        _writable = writable;
        _cannotKeep = cannotKeep;
    }

    /// <summary>Why progress made now is not kept past this run (an unusable data folder), or null while it is.</summary>
    public string? CannotKeepReason
    {
        get { lock (_gate) return _cannotKeep; }
    }

    /// <summary>Raised once, on the thread that set a value, when a write fails and changes stop being kept.</summary>
    public event Action<string>? ChangesCannotBeKept;

    /// <summary>
    /// Settings for a run whose data folder cannot be used at all: they hold what is set for the run and write
    /// nothing; <paramref name="reason"/> (already logged by the caller) is the <see cref="CannotKeepReason"/>.
    /// </summary>
    public static StoredSettings Unavailable(string reason, Log log) =>
        new(null, log, new Dictionary<string, StoredValue>(StringComparer.Ordinal), writable: false, cannotKeep: reason);

    /// <summary>The settings file, or null for settings that live only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Settings that are never written anywhere (tests, tools).</summary>
    public static StoredSettings InMemory() => new(null, null, new Dictionary<string, StoredValue>(StringComparer.Ordinal), writable: false);

    /// <summary>
    /// Loads the settings file in <paramref name="directory"/> (creating the folder if needed), a folder of the data
    /// folder <paramref name="dataFolder"/> (by default the folder itself). Problems are logged as one error line
    /// each and never thrown: the run then starts with what could be read, or with defaults.
    /// </summary>
    public static StoredSettings Open(string directory, Log log, string? dataFolder = null)
    {
        var path = Path.Combine(Path.GetFullPath(directory), FileName);
        var root = Path.GetFullPath(dataFolder ?? directory);
        var empty = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not create the stored settings folder for {path} ({e.Message}); settings are kept for this run only");
            return new StoredSettings(path, log, empty, writable: false, cannotKeep: e.Message);
        }
        if (GuardedFile.FolderRefusal(Path.GetDirectoryName(path)!, root) is { } outside)
        {
            log.Error($"Stored settings folder for {path} is not used: {outside}; settings are kept for this run only");
            return new StoredSettings(path, log, empty, writable: false, cannotKeep: outside);
        }

        // Temporary files left by a crash mid-write are incomplete by definition; the main file
        // still holds the last complete write.
        DeleteLeftoverTemporaries(path);

        var read = GuardedFile.Read(path, MaxFileBytes, root);
        switch (read.Outcome)
        {
            case GuardedReadOutcome.Missing:
                return RestoreMissing(path, root, log) ?? new StoredSettings(path, log, empty, writable: true);
            case GuardedReadOutcome.Failed:
                log.Error($"Could not read stored settings file {path} ({read.Reason}); starting with defaults and not writing it this run");
                return new StoredSettings(path, log, empty, writable: false, cannotKeep: read.Reason);
            case GuardedReadOutcome.Refused:
                log.Error($"Stored settings file {path} is not read: {read.Reason}");
                return Recover(path, root, log, empty, bytes: null);
        }

        var content = SettingsFileFormat.Read(read.Bytes);
        if (content.Problems.Count == 0)
        {
            var sound = new StoredSettings(path, log, content.Values, writable: true);
            sound.KeepLastGood(read.Bytes!, root);
            return sound;
        }
        // A file of many bad entries is said in a few lines, not one for each.
        foreach (var problem in content.Problems.Take(ProblemsSaid))
            log.Error($"Stored settings file {path} is damaged: {problem}");
        if (content.Problems.Count > ProblemsSaid)
            log.Error($"Stored settings file {path} is damaged: {content.Problems.Count - ProblemsSaid} more problems");
        return Recover(path, root, log, content.Values, read.Bytes);
    }

    /// <summary>
    /// After a damaged or refused file: keeps the original aside (a copy of <paramref name="bytes"/>, or the file
    /// itself moved when it was not read), fills in from the last good copy what <paramref name="kept"/> lacks, and
    /// writes the result, so that the next run neither loses it nor sets it aside again.
    /// </summary>
    private static StoredSettings Recover(string path, string root, Log log, Dictionary<string, StoredValue> kept, byte[]? bytes)
    {
        int readable = kept.Count;
        int filled = FillFromLastGood(path, root, log, kept);
        string summary = $"{readable} readable {(readable == 1 ? "entry" : "entries")} kept"
            + (filled > 0 ? $", {filled} filled in from the last good copy {path + LastGoodSuffix}" : "");
        if (!TrySetAside(path, bytes, out var aside, out var failure))
        {
            // Writing would replace the only copy of what could not be read.
            log.Error($"Stored settings file {path} could not be set aside ({failure}); {summary}, and the file is not written this run");
            return new StoredSettings(path, log, kept, writable: false, cannotKeep: failure);
        }
        log.Error($"Stored settings file {path}: the {(bytes == null ? "unread" : "damaged")} original is kept as {aside}; {summary}");
        var settings = new StoredSettings(path, log, kept, writable: true);
        lock (settings._gate) settings.Persist(SettingsFileFormat.Serialize(settings._values));
        return settings;
    }

    /// <summary>
    /// A file gone while its last good copy is still there was lost, not never written (the game never deletes it,
    /// and a first start has neither): the copy stands in, and the result is written at once so that the next start
    /// does not take the empty file it would otherwise write for the last good one. Null when there is no copy.
    /// </summary>
    private static StoredSettings? RestoreMissing(string path, string root, Log log)
    {
        var lastGood = path + LastGoodSuffix;
        if (!FileNode.NameTaken(lastGood)) return null;
        var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        int filled = FillFromLastGood(path, root, log, values);
        log.Error($"Stored settings file {path} is missing; {filled} {(filled == 1 ? "entry" : "entries")} filled in from the last good copy {lastGood}");
        var settings = new StoredSettings(path, log, values, writable: true);
        if (filled > 0)
            lock (settings._gate) settings.Persist(SettingsFileFormat.Serialize(settings._values));
        return settings;
    }

    private static int FillFromLastGood(string path, string root, Log log, Dictionary<string, StoredValue> values)
    {
        var lastGood = path + LastGoodSuffix;
        var read = GuardedFile.Read(lastGood, MaxFileBytes, root);
        if (read.Outcome == GuardedReadOutcome.Missing) return 0;
        if (read.Outcome != GuardedReadOutcome.Read)
        {
            log.Error($"The last good copy {lastGood} of the stored settings is not read: {read.Reason}");
            return 0;
        }
        var content = SettingsFileFormat.Read(read.Bytes);
        if (content.Problems.Count > 0)
            log.Error($"The last good copy {lastGood} of the stored settings is damaged too ({content.Problems[0]}); its {content.Values.Count} readable entries are used");
        int filled = 0;
        foreach (var (key, value) in content.Values)
            if (values.TryAdd(key, value)) filled++;
        return filled;
    }

    /// <summary>Copies a file just read sound to the last good copy, unless that already holds the same bytes.</summary>
    private void KeepLastGood(byte[] bytes, string root)
    {
        var lastGood = FilePath + LastGoodSuffix;
        var earlier = GuardedFile.Read(lastGood, MaxFileBytes, root);
        if (earlier.Outcome == GuardedReadOutcome.Read && earlier.Bytes.AsSpan().SequenceEqual(bytes)) return;
        try
        {
            FileReplacement.Write(lastGood, $"{FilePath}{TempInfix}-{Guid.NewGuid():N}", bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The main file is sound and still written; only the fallback for a later damage is missing.
            _log?.Error($"Could not keep the last good copy {lastGood} of the stored settings ({e.Message})");
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return TryGet(key, StoredKind.Int, out var v) ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return TryGet(key, StoredKind.Float, out var v) ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return TryGet(key, StoredKind.Text, out var v) ? v.Text! : defaultValue;
    }

    private bool TryGet(string key, StoredKind kind, out StoredValue value)
    {
        if (!_values.TryGetValue(key, out value)) return false;
        if (value.Kind == kind) return true;
        // Once per key: the game may read the same key every frame.
        if (_kindMismatchLogged.Add(key))
            _log?.Error($"Stored setting \"{key}\" holds {Describe(value.Kind)}, not {Describe(kind)}; the default is used and the stored value is kept until the key is set");
        return false;
    }

    private static string Describe(StoredKind kind) => kind switch
    {
        StoredKind.Int => "an integer",
        StoredKind.Float => "a float",
        _ => "a text",
    };

    public void SetInt(string key, int value) => Set(key, StoredValue.OfInt(value));
    public void SetFloat(string key, float value) => Set(key, StoredValue.OfFloat(value));
    public void SetString(string key, string value) => Set(key, StoredValue.OfText(value ?? ""));

    private void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Unstorable(key, value) is { } why)
        {
            _log?.Error($"Stored setting \"{Clip(key)}\" is not set: {why}; it keeps its value");
            return;
        }
        string? failed = null;
        lock (_gate)
        {
            bool had = _values.TryGetValue(key, out var old);
            _values[key] = value;
            if (FilePath is not null && _writable)
            {
                var bytes = SettingsFileFormat.Serialize(_values);
                // Never write a file that the next start would refuse to read.
                if (bytes.Length > MaxFileBytes)
                {
                    if (had) _values[key] = old;
                    else _values.Remove(key);
                    _log?.Error($"Stored setting \"{Clip(key)}\" is not set: the settings file would grow to {bytes.Length} bytes, more than the {MaxFileBytes} it may have; it keeps its value");
                    return;
                }
                failed = Persist(bytes);
            }
            _kindMismatchLogged.Remove(key);
        }
        // Outside the lock: a listener puts a notice on screen, which may read settings.
        if (failed != null) ChangesCannotBeKept?.Invoke(failed);
    }

    private static string? Unstorable(string key, StoredValue value)
    {
        if (key.Length > MaxKeyLength) return $"the key has {key.Length} characters, more than the {MaxKeyLength} a key may have";
        if (!IsWholeText(key)) return "the key holds half of a UTF-16 pair";
        if (value.Kind != StoredKind.Text) return null;
        if (value.Text!.Length > MaxTextLength) return $"the text has {value.Text.Length} characters, more than the {MaxTextLength} a stored text may have";
        return IsWholeText(value.Text) ? null : "the text holds half of a UTF-16 pair";
    }

    // A lone surrogate cannot be written as UTF-8.
    private static bool IsWholeText(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (!char.IsSurrogate(s[i])) continue;
            if (!char.IsHighSurrogate(s[i]) || i + 1 == s.Length || !char.IsLowSurrogate(s[i + 1])) return false;
            i++;
        }
        return true;
    }

    private static string Clip(string key) => key.Length <= 40 ? key : key[..40] + "…";

    /// <summary>Writes the file; returns the reason when this write is the first to fail, else null.</summary>
    private string? Persist(byte[] bytes)
    {
        if (FilePath is null || !_writable) return null;
        var temp = $"{FilePath}{TempInfix}-{Guid.NewGuid():N}";
        try
        {
            FileReplacement.Write(FilePath, temp, bytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Every later write is still tried, but the reason is said once, not at every point earned.
            if (_cannotKeep != null) return null;
            _cannotKeep = e.Message;
            _log?.Error($"Could not write stored settings file {FilePath} ({e.Message}); changes are kept for this run only");
            return _cannotKeep;
        }
    }

    // A copy of the bytes as read, so the original stays byte for byte even if the main file is rewritten; a file
    // that was not read (a pipe, a link, a huge file) is moved aside as it is instead.
    private static bool TrySetAside(string path, byte[]? bytes, out string aside, out string failure)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        aside = path + DamagedInfix + stamp;
        for (int n = 2; FileNode.NameTaken(aside); n++) aside = $"{path}{DamagedInfix}{stamp}-{n}";
        failure = "";
        if (bytes == null)
        {
            try
            {
                if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget == null) Directory.Move(path, aside);
                else File.Move(path, aside);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = e.Message;
                return false;
            }
        }
        bool created = false;
        try
        {
            using var stream = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            created = true;
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A copy cut short by a full disk would pass for the original.
            if (created) TryDelete(aside);
            failure = e.Message;
            return false;
        }
    }

    private static void DeleteLeftoverTemporaries(string path)
    {
        try
        {
            foreach (var temp in Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + TempInfix + "*"))
                TryDelete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* each write uses a fresh name anyway */ }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the next write replaces it anyway */ }
    }
}
