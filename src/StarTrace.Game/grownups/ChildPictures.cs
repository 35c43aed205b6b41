namespace StarTrace.Game.GrownUps;

/// <summary>
/// The pictures a child may have: emoji animals a pre-reader tells apart at a glance. Each carries the string-table
/// key of its animal's name, which is the child's name until a grown-up types one.
/// </summary>
public static class ChildPictures
{
    public static readonly IReadOnlyList<string> All =
    [
        "sticker_chick.png", "sticker_bunny.png", "sticker_kitten.png", "sticker_puppy.png",
        "sticker_panda.png", "sticker_penguin.png", "sticker_lion.png", "sticker_turtle.png",
    ];

    private static readonly Dictionary<string, string> NameKeys = new(StringComparer.Ordinal)
    {
        ["sticker_chick.png"] = "prize.Chick",
        ["sticker_bunny.png"] = "prize.Bunny",
        ["sticker_kitten.png"] = "prize.Kitten",
        ["sticker_puppy.png"] = "prize.Puppy",
        ["sticker_panda.png"] = "prize.Panda",
        ["sticker_penguin.png"] = "prize.Penguin",
        ["sticker_lion.png"] = "prize.Lion",
        ["sticker_turtle.png"] = "prize.Turtle",
    };

    public static bool IsOne(string picture) => NameKeys.ContainsKey(picture);

    /// <summary>String-table key of the animal's name, such as "prize.Panda".</summary>
    public static string NameKey(string picture) => NameKeys.GetValueOrDefault(picture, "prize.Chick");
}
