using System.Reflection;

namespace StarTrace.Desktop;

/// <summary>The program's name on the command line, its version and the names of the files it keeps besides its data.</summary>
internal static class ProgramInfo
{
    /// <summary>The installed command, which the usage line, <c>--version</c> and the error lines name.</summary>
    public const string CommandName = "startrace";

    /// <summary>The log file, in the state folder.</summary>
    public const string LogFileName = "startrace.log";

    /// <summary>The version the project file gives, without a build suffix.</summary>
    public static string Version { get; } =
        typeof(ProgramInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public static string VersionLine => $"{CommandName} {Version}";
}
