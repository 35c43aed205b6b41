namespace StarTrace.Services.Application;

/// <summary>Hands a checked web address to something that shows it.</summary>
public interface IUrlLauncher
{
    /// <summary>
    /// Shows the address. When it cannot be shown, <paramref name="failed"/> is told why: at once, or later from
    /// another thread once the opener has given up.
    /// </summary>
    void Open(Uri address, Action<string> failed);
}
