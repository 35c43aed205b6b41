using StarTrace.Runtime;
using StarTrace.Runtime.Storage;

namespace StarTrace.Desktop.Tests.Support;

/// <summary>A fresh folder per test for data dirs, scripts and screenshots; removed afterwards.</summary>
internal sealed class Scratch : IDisposable
{
    public Scratch() => Path = Directory.CreateTempSubdirectory("startrace-test-").FullName;

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string Write(string name, string text)
    {
        var file = File(name);
        System.IO.File.WriteAllText(file, text);
        return file;
    }

    /// <summary>
    /// The integer the program stored under a key in a data folder, or null when there is none yet. Read from a
    /// copy of the file, so the check never touches the folder the program is writing to.
    /// </summary>
    public int? StoredInt(string dataDir, string key)
    {
        var file = System.IO.Path.Combine(dataDir, StoredSettings.FileName);
        var copyDir = Directory.CreateDirectory(System.IO.Path.Combine(Path, "copy-" + Guid.NewGuid().ToString("N"))).FullName;
        try
        {
            if (!System.IO.File.Exists(file)) return null;
            System.IO.File.Copy(file, System.IO.Path.Combine(copyDir, StoredSettings.FileName));
            var settings = StoredSettings.Open(copyDir, new Log());
            return settings.HasKey(key) ? settings.GetInt(key, int.MinValue) : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    public static bool WaitUntil(Func<bool> condition, int seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            Thread.Sleep(25);
        }
        return condition();
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
