using StarTrace.Runtime.Storage;

namespace StarTrace.Game.Profile;

/// <summary>
/// A profile value kept as one stored integer: a missing key reads as <see cref="Missing"/>; a
/// <see cref="FirstRun"/> value, when there is one, is stored by the first run's start work if the key is missing.
/// </summary>
public sealed class StoredInt(string key, int missing, int? firstRun = null)
{
    public string Key { get; } = key;
    public int Missing { get; } = missing;
    public int? FirstRun { get; } = firstRun;

    public int Read(StoredSettings settings) => settings.GetInt(Key, Missing);

    public void Write(StoredSettings settings, int value) => settings.SetInt(Key, value);

    /// <summary>Stores <see cref="FirstRun"/> unless the key is there already (or the value has none).</summary>
    public void StoreFirstRunValue(StoredSettings settings)
    {
        if (FirstRun is int value && !settings.HasKey(Key)) settings.SetInt(Key, value);
    }
}
