namespace StarTrace.Runtime.Storage;

/// <summary>
/// The three folders a run keeps its files in: <see cref="Data"/> for what must never be lost (stored settings,
/// progress), <see cref="State"/> for what is worth keeping but not worth backing up (the log) and
/// <see cref="Cache"/> for what can be made again (the JIT's start-up profile). The <c>--data-dir</c> value puts all
/// three in that folder; otherwise they follow the XDG base-directory rules on Linux and other Unix desktops, and are
/// the one per-user application data folder on Windows and macOS. Nothing is created here.
/// </summary>
public sealed record UserFolders(string Data, string State, string Cache)
{
    public static UserFolders Resolve(string? dataDirOption) =>
        Resolve(
            dataDirOption,
            Environment.GetEnvironmentVariable,
            usesXdg: !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS(),
            home: Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            appData: Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    /// <summary>The folders, or null when no home folder is known to put them in.</summary>
    public static UserFolders? TryResolve(string? dataDirOption)
    {
        try { return Resolve(dataDirOption); }
        catch (IOException) { return null; }
    }

    /// <summary>Resolves the folders from the option, the environment and the platform's rules; no home folder throws an <see cref="IOException"/>.</summary>
    internal static UserFolders Resolve(string? dataDirOption, Func<string, string?> environment, bool usesXdg, string home, string appData)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption))
        {
            var dir = Path.GetFullPath(dataDirOption);
            return new UserFolders(dir, dir, dir);
        }
        if (!usesXdg)
        {
            var dir = Path.Combine(appData, DataDirectory.FolderName);
            return new UserFolders(dir, dir, dir);
        }
        if (string.IsNullOrEmpty(home)) home = environment("HOME") ?? "";
        var data = XdgFolder("XDG_DATA_HOME", Path.Combine(".local", "share"), environment, home)
            ?? throw new IOException("No home folder is known (HOME is not set); give the data folder with " + DataDirectory.Option + ".");
        // Without a home folder the log and the caches can still go where the data goes.
        return new UserFolders(
            data,
            XdgFolder("XDG_STATE_HOME", Path.Combine(".local", "state"), environment, home) ?? data,
            XdgFolder("XDG_CACHE_HOME", ".cache", environment, home) ?? data);
    }

    // The XDG rules ignore a relative value, as they do an empty one, and fall back to a folder in the home folder.
    private static string? XdgFolder(string variable, string underHome, Func<string, string?> environment, string home)
    {
        var xdg = environment(variable);
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, DataDirectory.UnixFolderName);
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, underHome, DataDirectory.UnixFolderName);
    }

    /// <summary>
    /// Moves the file <paramref name="fileName"/> that an earlier version kept in <paramref name="from"/> into
    /// <paramref name="to"/> (which must exist), unless the two are one folder, there is no such regular file, or
    /// <paramref name="to"/> already has one: then nothing is touched, so nothing is ever lost or overwritten. True when
    /// the file was moved; a failure leaves the old file where it was and gives the reason in <paramref name="error"/>.
    /// </summary>
    public static bool MoveOnce(string fileName, string from, string to, out string? error)
    {
        error = null;
        var source = Path.Combine(from, fileName);
        var target = Path.Combine(to, fileName);
        if (SameFolder(from, to)) return false;
        try
        {
            // A link is left alone: what it points at is not ours to move. So is anything but a regular file: moving
            // a named pipe or a device to another file system would read it.
            if (new FileInfo(source).LinkTarget != null || FileNode.Of(source).Kind != FileNodeKind.Regular) return false;
            if (FileNode.NameTaken(target)) return false;
            // Not overwriting: a run that made the file meanwhile keeps its own, and this one stays where it was.
            File.Move(source, target, overwrite: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another run at the same moment moved it first: it is in its new place, not lost.
            if (!File.Exists(source) || File.Exists(target)) return false;
            error = $"{source} could not be moved to {to}: {e.Message}";
            return false;
        }
    }

    private static bool SameFolder(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)), StringComparison.Ordinal);
}
