using System.Numerics;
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
/// <see cref="Picture"/> is null; a count of 0 shows it once, faint: none of these), over a round swatch of
/// <see cref="Swatch"/> when one is given.
/// </summary>
public sealed record LevelTile(string? Picture, int Count, Rgba? Swatch)
{
    /// <summary>The most copies a tile shows: ten, as many as a counting level counts to.</summary>
    public const int MostCopies = 10;

    /// <summary>Copies in one row of a tile; more go in a second row, as in a ten frame.</summary>
    public const int PerRow = 5;

    /// <summary>
    /// Where each copy goes in a square of side 1 centred on 0 (y down, as the interface lays out), and the side
    /// of each: one row up to <see cref="PerRow"/>, two beyond; one copy for a count of 0.
    /// </summary>
    public (Vector2[] At, float Size) Layout(float widest)
    {
        int copies = Math.Max(1, Count);
        int rows = copies > PerRow ? 2 : 1, perRow = Math.Min(copies, PerRow);
        float each = MathF.Min(widest, 0.86f / Math.Max(perRow, rows == 2 ? PerRow : 1));
        var at = new Vector2[copies];
        for (int i = 0; i < copies; i++)
        {
            int row = i / PerRow, inRow = row == 0 ? perRow : copies - PerRow;
            at[i] = new Vector2(((i % PerRow) - (inRow - 1) / 2f) * each, (row - (rows - 1) / 2f) * each);
        }
        return (at, each);
    }
}
