namespace StarTrace.Services.Levels;

/// <summary>A family of levels played in order, and the screen entry that lists them.</summary>
public sealed record LevelFamily(string Name, string Title, string Screen, IReadOnlyList<LevelEntry> Levels);
