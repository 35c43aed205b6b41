namespace StarTrace.Runtime.Storage;

/// <summary>
/// Integers, floats and texts under string keys, kept in one file in the data directory.
/// Every set writes the whole file at once, crash-safely: a fresh temporary file in the same folder is
/// written and flushed to disk, then renamed over the old one, so the file on disk always holds one
/// complete write. A damaged file loses only what is damaged: its original bytes are copied aside under
/// a new name (never overwritten), every entry that still reads is kept and written back, and each
/// entry left out gets an error line. A key keeps the kind it was set with; reading it as another kind
/// gives the default, with an error line, and leaves the stored value alone until that key is set.
/// Sets come from the game thread; the lock lets another thread read meanwhile.
/// </summary>
public sealed class StoredSettings
{
    public const string FileName = "settings.json";
    // Each write takes a fresh name after this, so nothing left in the folder can block saving.
    private const string TempInfix = ".tmp";
    private const string DamagedInfix = ".damaged-";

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
    /// Loads the settings file in <paramref name="directory"/> (creating the folder if needed). Problems are
    /// logged as one error line each and never thrown: the run then starts with defaults.
    /// </summary>
    public static StoredSettings Open(string directory, Log log)
    {
        var path = Path.Combine(Path.GetFullPath(directory), FileName);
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

        // Temporary files left by a crash mid-write are incomplete by definition; the main file
        // still holds the last complete write.
        DeleteLeftoverTemporaries(path);

        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return new StoredSettings(path, log, empty, writable: true);
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not read stored settings file {path} ({e.Message}); starting with defaults and not writing it this run");
            return new StoredSettings(path, log, empty, writable: false, cannotKeep: e.Message);
        }

        var content = SettingsFileFormat.Read(bytes);
        if (content.Problems.Count == 0) return new StoredSettings(path, log, content.Values, writable: true);

        foreach (var problem in content.Problems)
            log.Error($"Stored settings file {path} is damaged: {problem}");
        string kept = $"{content.Values.Count} readable {(content.Values.Count == 1 ? "entry" : "entries")} kept";
        if (!TryCopyAside(path, bytes, out var aside, out var failure))
        {
            // Writing would replace the only copy of what could not be read.
            log.Error($"Stored settings file {path} could not be copied aside ({failure}); {kept}, and the file is not written this run");
            return new StoredSettings(path, log, content.Values, writable: false, cannotKeep: failure);
        }
        log.Error($"Stored settings file {path}: the damaged original is kept as {aside}; {kept}, the rest left out");
        var settings = new StoredSettings(path, log, content.Values, writable: true);
        // The file now holds what was kept, so the next run neither loses it nor sets it aside again.
        lock (settings._gate) settings.Persist();
        return settings;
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
        string? failed;
        lock (_gate)
        {
            _values[key] = value;
            _kindMismatchLogged.Remove(key);
            failed = Persist();
        }
        // Outside the lock: a listener puts a notice on screen, which may read settings.
        if (failed != null) ChangesCannotBeKept?.Invoke(failed);
    }

    /// <summary>Writes the file; returns the reason when this write is the first to fail, else null.</summary>
    private string? Persist()
    {
        if (FilePath is null || !_writable) return null;
        var temp = $"{FilePath}{TempInfix}-{Guid.NewGuid():N}";
        var bytes = SettingsFileFormat.Serialize(_values);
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

    // A copy of the bytes as read, so the original stays byte for byte even if the main file is rewritten.
    private static bool TryCopyAside(string path, byte[] bytes, out string aside, out string failure)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        aside = path + DamagedInfix + stamp;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}{DamagedInfix}{stamp}-{n}";
        bool created = false;
        try
        {
            using var stream = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            created = true;
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
            failure = "";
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
