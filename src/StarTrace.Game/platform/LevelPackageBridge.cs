using StarTrace.Runtime;
using StarTrace.Services.Levels;

namespace StarTrace.Game.Platform;

/// <summary>Hands the game's components the level package registered with the world.</summary>
public sealed class LevelPackageBridge(LevelPackage package) : ILevelPackage
{
    public LevelPackage Package { get; } = package;

    /// <summary>The package the world offers: one registered as <see cref="ILevelPackage"/>, else the platform's own; null when neither is.</summary>
    public static ILevelPackage? Find(World world)
    {
        var registered = world.Services.Get<ILevelPackage>();
        if (registered != null) return registered;
        // Not kept: a package installed later must not be shadowed by a bridge to the one before.
        var platform = LevelPackage.Of(world);
        return platform == null ? null : new LevelPackageBridge(platform);
    }

    public string? CurrentLevelName => Package.CurrentLevelName;
    public string? NextLevelName(string level) => Package.NextLevelName(level);
    public void LoadLevel(string level) => Package.LoadLevel(level);
    public bool GetBool(string level, string name) => Package.GetBool(level, name);
    public void SetBool(string level, string name, bool value) => Package.SetBool(level, name, value);
    public bool IsCompleted(string level) => Package.IsCompleted(level);
    public void MarkCompleted(string level) => Package.MarkCompleted(level);
}
