using StarTrace.Runtime;
using StarTrace.Services.Levels;

namespace StarTrace.Game.Platform;

/// <summary>Hands the game's components the platform's level package, registered once as <see cref="ILevelPackage"/> at set-up.</summary>
public sealed class LevelPackageBridge(LevelPackage package) : ILevelPackage
{
    public LevelPackage Package { get; } = package;

    /// <summary>Registers <paramref name="package"/> with the world as the game's <see cref="ILevelPackage"/>.</summary>
    public static LevelPackageBridge Register(World world, LevelPackage package)
    {
        var bridge = new LevelPackageBridge(package);
        world.Services.Add<ILevelPackage>(bridge);
        return bridge;
    }

    /// <summary>The level package the world offers; null when none was registered.</summary>
    public static ILevelPackage? Find(World world) => world.Services.Get<ILevelPackage>();

    public string? CurrentLevelName => Package.CurrentLevelName;
    public string? NextLevelName(string level) => Package.NextLevelName(level);
    public void LoadLevel(string level) => Package.LoadLevel(level);
    public bool GetBool(string level, string name) => Package.GetBool(level, name);
    public void SetBool(string level, string name, bool value) => Package.SetBool(level, name, value);
    public bool IsCompleted(string level) => Package.IsCompleted(level);
    public void MarkCompleted(string level) => Package.MarkCompleted(level);
}
