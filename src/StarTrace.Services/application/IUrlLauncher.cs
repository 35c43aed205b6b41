namespace StarTrace.Services.Application;

/// <summary>Hands a checked web address to something that shows it.</summary>
public interface IUrlLauncher
{
    void Open(Uri address);
}
