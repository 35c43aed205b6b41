namespace StarTrace.Services.Levels;

/// <summary>A family of levels played in order, and the screen entry that lists them.</summary>
public sealed record LevelFamily(string Name, string Title, string Screen, IReadOnlyList<LevelEntry> Levels)
{
    /// <summary>A string-table key of the family's title in the interface language; null shows <see cref="Title"/>.</summary>
    public string? TitleKey { get; init; }
}
