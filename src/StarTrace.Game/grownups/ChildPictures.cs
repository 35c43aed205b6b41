namespace StarTrace.Game.GrownUps;

/// <summary>
/// The pictures a child may have: emoji animals a pre-reader tells apart at a glance. Each carries the string-table
/// key of its animal's name, which is the child's name until a grown-up types one.
/// </summary>
public static class ChildPictures
{
    private static readonly (string Picture, string NameKey)[] Animals =
    [
        ("sticker_chick.png", "prize.Chick"), ("sticker_bunny.png", "prize.Bunny"),
        ("sticker_kitten.png", "prize.Kitten"), ("sticker_puppy.png", "prize.Puppy"),
        ("sticker_panda.png", "prize.Panda"), ("sticker_penguin.png", "prize.Penguin"),
        ("sticker_lion.png", "prize.Lion"), ("sticker_turtle.png", "prize.Turtle"),
    ];

    private static readonly Dictionary<string, string> NameKeys = Animals.ToDictionary(a => a.Picture, a => a.NameKey, StringComparer.Ordinal);

    public static readonly IReadOnlyList<string> All = Animals.Select(a => a.Picture).ToArray();

    public static bool IsOne(string picture) => NameKeys.ContainsKey(picture);

    /// <summary>String-table key of the animal's name, such as "prize.Panda".</summary>
    public static string NameKey(string picture) => NameKeys.GetValueOrDefault(picture, Animals[0].NameKey);
}
