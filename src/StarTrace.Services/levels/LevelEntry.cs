using StarTrace.Runtime;

namespace StarTrace.Services.Levels;

/// <summary>
/// One entry of the level list: a playable level of a family, or a screen entry (a level name that leads to a
/// level-select screen). <see cref="Index"/> is the level's place in its family, -1 for a screen entry.
/// </summary>
public sealed record LevelEntry(string Name, string Scene, string Label, string? Family, int Index)
{
    public bool IsScreen => Family == null;

    /// <summary>A string-table key naming the level in words (the colour levels); null when <see cref="Label"/> is its name.</summary>
    public string? LabelKey { get; init; }

    /// <summary>What its level-select tile shows instead of the label, for a child who cannot read yet; null for the label.</summary>
    public LevelTile? Tile { get; init; }
}

/// <summary>
/// A level-select tile in pictures: <see cref="Count"/> copies of a picture of content/images (none when
/// <see cref="Picture"/> is null), over a round swatch of <see cref="Swatch"/> when one is given.
/// </summary>
public sealed record LevelTile(string? Picture, int Count, Rgba? Swatch);
