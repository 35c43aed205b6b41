namespace StarTrace.Runtime.Storage;

/// <summary>
/// Where the player's data (stored settings, progress) lives: the <c>--data-dir</c> value when given;
/// otherwise the XDG data folder on Linux and other Unix desktops, and the per-user application data
/// folder on Windows and macOS. The log and the caches have folders of their own: <see cref="UserFolders"/>.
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

    public static string Resolve(string? dataDirOption) => UserFolders.Resolve(dataDirOption).Data;

    internal static string Resolve(string? dataDirOption, Func<string, string?> environment, bool usesXdg, string home, string appData) =>
        UserFolders.Resolve(dataDirOption, environment, usesXdg, home, appData).Data;
}
