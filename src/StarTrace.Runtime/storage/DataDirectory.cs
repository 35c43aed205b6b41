namespace StarTrace.Runtime.Storage;

/// <summary>
/// Where the player's data (stored settings, logs) lives: the <c>--data-dir</c> value when given;
/// otherwise the XDG data folder on Linux and other Unix desktops, and the per-user application data
/// folder on Windows and macOS.
/// </summary>
public static class DataDirectory
{
    public const string Option = "--data-dir";
    public const string UnixFolderName = "startrace";
    public const string FolderName = "StarTrace";

    /// <summary>Resolves the folder for this machine and user and creates it; an IO failure is thrown to the caller.</summary>
    public static string Prepare(string? dataDirOption)
    {
        var dir = Resolve(dataDirOption);
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static string Resolve(string? dataDirOption) =>
        Resolve(
            dataDirOption,
            Environment.GetEnvironmentVariable,
            usesXdg: !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS(),
            home: Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            appData: Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    internal static string Resolve(string? dataDirOption, Func<string, string?> environment, bool usesXdg, string home, string appData)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption)) return Path.GetFullPath(dataDirOption);
        if (!usesXdg) return Path.Combine(appData, FolderName);

        // The XDG rules ignore a relative XDG_DATA_HOME, as they do an empty one.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, UnixFolderName);
        if (string.IsNullOrEmpty(home)) home = environment("HOME") ?? "";
        if (string.IsNullOrEmpty(home)) throw new IOException("No home folder is known (HOME is not set); give the data folder with " + Option + ".");
        return Path.Combine(home, ".local", "share", UnixFolderName);
    }
}
