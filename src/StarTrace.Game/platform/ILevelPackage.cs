namespace StarTrace.Game.Platform;

/// <summary>The level-management package as the game's components use it: levels by level name and their records.</summary>
public interface ILevelPackage
{
    /// <summary>The level being played; null when the running scene is not one of the package's levels.</summary>
    string? CurrentLevelName { get; }

    /// <summary>The level that follows <paramref name="level"/>; after a family's last level, that family's screen.</summary>
    string? NextLevelName(string level);

    /// <summary>Replaces the running scene with the level's (or the screen's) scene.</summary>
    void LoadLevel(string level);

    bool GetBool(string level, string name);
    void SetBool(string level, string name, bool value);
    bool IsCompleted(string level);
    void MarkCompleted(string level);
}
