using System.Numerics;
using StarTrace.Runtime;
using StarTrace.Runtime.Ui;

namespace StarTrace.Services.Levels;

/// <summary>A level's three stars in a row, the earned ones full: on the level-select cells and in the parents' corner.</summary>
public static class StarRow
{
    public const string FullPicture = "star_full.png";
    public const string EmptyPicture = "star_empty.png";

    /// <summary>
    /// Makes "Star1" to "Star3" under <paramref name="parent"/>, <paramref name="size"/> pixels square and
    /// <paramref name="pitch"/> apart, centred across it at height <paramref name="y"/>.
    /// </summary>
    public static void Make(World world, SceneObject parent, int stars, float size, float pitch, float y,
        string full = FullPicture, string empty = EmptyPicture)
    {
        for (int i = 0; i < 3; i++)
            UiKit.Picture(world, parent, $"Star{i + 1}", new Vector2((i - 1) * pitch, y), new Vector2(size, size), i < stars ? full : empty);
    }
}
