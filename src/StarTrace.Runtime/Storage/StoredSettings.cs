namespace StarTrace.Runtime.Storage;

/// <summary>
/// Integers, floats and texts under string keys. Placeholder kept in memory; the file-backed form
/// (one file, crash-safe write at every set, damaged file set aside) replaces this body.
/// </summary>
public sealed class StoredSettings
{
    private readonly Dictionary<string, object> _values = new();

    public static StoredSettings InMemory() => new();

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;
    public void SetFloat(string key, float value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value;
}
