namespace StarTrace.Services.Levels;

/// <summary>
/// One entry of the level list: a playable level of a family, or a screen entry (a level name that leads to a
/// level-select screen). <see cref="Index"/> is the level's place in its family, -1 for a screen entry.
/// </summary>
public sealed record LevelEntry(string Name, string Scene, string Label, string? Family, int Index)
{
    public bool IsScreen => Family == null;
}
