namespace StarTrace.Runtime.Storage;

/// <summary>
/// Integers, floats and texts under string keys, kept in one file in the data directory.
/// Every set writes the whole file at once, crash-safely: a temporary file in the same folder is
/// written and flushed to disk, then renamed over the old one, so the file on disk always holds one
/// complete write. A damaged file is set aside under a new name (never overwritten) and the run
/// starts with defaults. A key keeps the kind it was set with; reading it as another kind gives the default.
/// Sets come from the game thread; the lock lets another thread read meanwhile.
/// </summary>
public sealed class StoredSettings
{
    public const string FileName = "settings.json";
    private const string TempSuffix = ".tmp";
    private const string DamagedInfix = ".damaged-";

    private readonly Dictionary<string, StoredValue> _values;
    private readonly object _gate = new();
    private readonly Log? _log;

    // False when the file could not be read or set aside: writing would overwrite data we could not keep.
    private readonly bool _writable;

    private StoredSettings(string? path, Log? log, Dictionary<string, StoredValue> values, bool writable)
    {
        FilePath = path;
        _log = log;
        _values = values;
        _writable = writable;
    }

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
            return new StoredSettings(path, log, empty, writable: false);
        }

        // A temporary file left by a crash mid-write is incomplete by definition; the main file
        // still holds the last complete write.
        TryDelete(path + TempSuffix);

        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return new StoredSettings(path, log, empty, writable: true);
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not read stored settings file {path} ({e.Message}); starting with defaults and not writing it this run");
            return new StoredSettings(path, log, empty, writable: false);
        }

        if (SettingsFileFormat.TryParse(bytes, out var values, out var problem))
            return new StoredSettings(path, log, values, writable: true);

        if (TrySetAside(path, out var aside, out var failure))
        {
            log.Error($"Stored settings file {path} is damaged ({problem}); set aside as {aside}, starting with defaults");
            return new StoredSettings(path, log, empty, writable: true);
        }
        log.Error($"Stored settings file {path} is damaged ({problem}) and could not be set aside ({failure}); starting with defaults and not writing it this run");
        return new StoredSettings(path, log, empty, writable: false);
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v.Kind == StoredKind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v.Kind == StoredKind.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v.Kind == StoredKind.Text ? v.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, StoredValue.OfInt(value));
    public void SetFloat(string key, float value) => Set(key, StoredValue.OfFloat(value));
    public void SetString(string key, string value) => Set(key, StoredValue.OfText(value ?? ""));

    private void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = value;
            Persist();
        }
    }

    private void Persist()
    {
        if (FilePath is null || !_writable) return;
        var temp = FilePath + TempSuffix;
        var bytes = SettingsFileFormat.Serialize(_values);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // Data on disk before the rename, or a power cut could leave the new name on empty blocks.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Could not write stored settings file {FilePath} ({e.Message}); the change is kept for this run only");
            TryDelete(temp);
        }
    }

    private static bool TrySetAside(string path, out string aside, out string failure)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        aside = path + DamagedInfix + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}{DamagedInfix}{stamp}-{n}";
        try
        {
            File.Move(path, aside, overwrite: false);
            failure = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the next write replaces it anyway */ }
    }
}
