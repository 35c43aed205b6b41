using System.Globalization;
using System.Numerics;
using StarTrace.Game.Content;
using StarTrace.Runtime;
using StarTrace.Runtime.Texts;
using static StarTrace.FigureGen.LevelSceneWriter;

namespace StarTrace.FigureGen;

/// <summary>content/counting.json: the counting levels of each family that has them.</summary>
public sealed class CountingFile
{
    public List<CountingSet> Families { get; set; } = new();
}

/// <summary>The counting levels of one family, each a picture shown a number of times, and the digits its answers are written in.</summary>
public sealed class CountingSet
{
    public string Family { get; set; } = "";

    /// <summary>"western" (0 to 9) or "arabicIndic" (٠ to ٩).</summary>
    public string Digits { get; set; } = CountingLevels.WesternDigits;

    public List<CountingLevel> Levels { get; set; } = new();
}

public sealed class CountingLevel
{
    public string Scene { get; set; } = "";

    /// <summary>PNG under content/images, shown <see cref="Count"/> times: the things to count.</summary>
    public string Picture { get; set; } = "";

    /// <summary>How many of <see cref="Picture"/> the card shows: the right answer, 0 to 10.</summary>
    public int Count { get; set; }

    /// <summary>Other things on the card, none of them the ones to count: what a level of zero shows.</summary>
    public string? Others { get; set; }

    public int OthersCount { get; set; }

    /// <summary>The family's last level: its OK leads back to the family's screen.</summary>
    public bool LastLevel { get; set; }
}

/// <summary>
/// Writes the counting levels: a card of pictures laid out as a ten frame (rows of five), a drop target that
/// knows how many there are and shows a small picture of what to count, and three or four answer tiles (the
/// numbers nearest the answer) to drag onto it, dealt to new places every play. A wrong answer shakes the
/// target, plays "TryAgain" and pops back to its place. The tiles are templates shared by every counting level of
/// their digits, so that a wrong one can be made again.
/// </summary>
public static class CountingLevels
{
    public const string FileName = "counting.json";
    public const string WesternDigits = "western", ArabicIndicDigits = "arabicIndic";
    public const int MaxCount = 10;

    public const float TargetSize = 2.7f, AnswerSize = 1.7f, IconSize = 1.1f;
    public static readonly Vector2 PicturesCentre = new(-2.6f, 0.1f);
    public static readonly Vector2 TargetCentre = new(4.6f, 0.1f);

    /// <summary>Answer depth: nearer the camera than the target, so a press on an answer over it finds the answer.</summary>
    public const float AnswerDepth = -1f;

    /// <summary>Where three tiles, or four, stand along the bottom of the screen.</summary>
    public static readonly Vector2[] ThreeHomes = { new(-3.2f, -3.3f), new(0f, -3.3f), new(3.2f, -3.3f) };
    public static readonly Vector2[] FourHomes = { new(-4.2f, -3.3f), new(-1.4f, -3.3f), new(1.4f, -3.3f), new(4.2f, -3.3f) };

    /// <summary>The colour of each place, whatever number is dealt there.</summary>
    private static readonly string[] PlaceColours = { "#FF6B9A", "#4D96FF", "#F5A623", "#9B6BE8" };

    private const int CardOrder = 1, PictureOrder = 5, TargetOrder = 3, IconOrder = 4, AnswerOrder = 20, ReplyOrder = 25;

    /// <summary>A number as the tiles of <paramref name="digits"/> write it.</summary>
    public static string Written(int n, string digits)
    {
        var western = n.ToString(CultureInfo.InvariantCulture);
        return digits == ArabicIndicDigits ? Strings.ArabicIndicDigits(western) : western;
    }

    /// <summary>The numbers on a level's tiles: the three (up to 3) or four nearest the answer, in order, within 0 to 10.</summary>
    public static int[] Tiles(int count)
    {
        int k = count <= 3 ? 3 : 4;
        int first = Math.Clamp(count - (k - 1) / 2, 0, MaxCount + 1 - k);
        return Enumerable.Range(first, k).ToArray();
    }

    /// <summary>The template of the tile that shows <paramref name="n"/>: "Answer3", or "ArabicAnswer3" for the Arabic-Indic digits.</summary>
    public static string TileTemplate(int n, string digits) =>
        (digits == ArabicIndicDigits ? "ArabicAnswer" : "Answer") + n.ToString(CultureInfo.InvariantCulture);

    public static List<CountingSet>? Read(string contentRoot)
    {
        var path = Path.Combine(contentRoot, FileName);
        if (!File.Exists(path)) return null;
        var file = ContentJson.Read<CountingFile>(path) ?? throw new FigureException($"{path}: the file holds no counting levels");
        foreach (var set in file.Families)
        {
            if (string.IsNullOrWhiteSpace(set.Family)) throw new FigureException($"{path}: a set of counting levels names no family screen");
            if (set.Digits is not (WesternDigits or ArabicIndicDigits))
                throw new FigureException($"{path}: {set.Family}: digits '{set.Digits}' are not \"{WesternDigits}\" or \"{ArabicIndicDigits}\"");
            foreach (var l in set.Levels)
            {
                if (string.IsNullOrWhiteSpace(l.Scene)) throw new FigureException($"{path}: a counting level names no scene");
                if (l.Count < 0 || l.Count > MaxCount) throw new FigureException($"{path}: {l.Scene}: count {l.Count} is not from 0 to {MaxCount}");
                if (l.Count == 0 && (l.Others == null || l.OthersCount < 1))
                    throw new FigureException($"{path}: {l.Scene}: a level of zero shows other things (\"others\", \"othersCount\") to look among");
                if (l.OthersCount < 0 || l.Count + l.OthersCount > MaxCount) throw new FigureException($"{path}: {l.Scene}: the card holds at most {MaxCount} pictures");
                foreach (var picture in new[] { l.Picture, l.Others }.OfType<string>())
                    if (!File.Exists(Path.Combine(contentRoot, ContentFolders.Images, picture))) throw new FigureException($"{path}: {l.Scene}: no picture images/{picture}");
            }
        }
        return file.Families;
    }

    public static IEnumerable<GeneratedFile> Generate(List<CountingSet> sets)
    {
        foreach (var digits in sets.Select(s => s.Digits).Distinct())
            for (int n = 0; n <= MaxCount; n++)
                yield return new GeneratedFile(Path.Combine(ContentFolders.Templates, TileTemplate(n, digits) + ".json"), JsonText.Write(Answer(n, digits)));
        foreach (var set in sets)
            foreach (var level in set.Levels)
                yield return new GeneratedFile(Path.Combine(ContentFolders.Scenes, level.Scene + ".json"), Write(set, level));
    }

    /// <summary>A tile at its place: tagged "DragAble", its name on a <c>select</c>, and a box the pointer ray and the target find.</summary>
    private static JObj Answer(int n, string digits)
    {
        var text = Written(n, digits);
        return Obj(TileTemplate(n, digits), new[]
        {
            Kind("SpriteRenderer").Set("Shape", "RoundedBox").Set("Size", P2(new Vector2(AnswerSize, AnswerSize))).Set("Color", PlaceColours[0])
                .Set("Order", AnswerOrder).Set("Label", text).Set("LabelSize", text.Length > 1 ? 1.0f : 1.2f).Set("LabelColor", "#FFFFFF"),
            Kind("select").Set("numberName", text),
            Kind("BoxCollider3D").Set("Size", new List<object?> { AnswerSize, AnswerSize, 1f }),
            Kind("AnswerTile"),
        }, tag: ContentNames.DraggableTag, position3: new Vector3(ThreeHomes[1], AnswerDepth));
    }

    /// <summary>Where each of <paramref name="count"/> pictures goes on the card, and their size: rows of five, as in a ten frame.</summary>
    public static (List<Vector2> At, float Size) CardLayout(int count)
    {
        float size = count <= 3 ? 2.0f : count <= 5 ? 1.45f : 1.3f;
        float gap = count <= 3 ? 0.45f : 0.3f;
        float step = size + gap;
        int rows = count <= 5 ? 1 : 2;
        var at = new List<Vector2>();
        for (int i = 0; i < count; i++)
        {
            int row = i / 5, inRow = row == 0 ? Math.Min(count, 5) : count - 5, col = i % 5;
            at.Add(new Vector2((col - (inRow - 1) / 2f) * step, (rows - 1) / 2f * step - row * step));
        }
        return (at, size);
    }

    private static string Write(CountingSet set, CountingLevel level)
    {
        var shown = level.Count > 0 ? level.Picture : level.Others!;
        int many = level.Count > 0 ? level.Count : level.OthersCount;
        var (at, size) = CardLayout(many);
        var pictures = at.Select((p, i) => Obj($"Picture {i + 1}", new[]
        {
            Kind("SpriteRenderer").Set("Image", shown).Set("Size", P2(new Vector2(size, size))).Set("Order", PictureOrder),
        }, position: p));
        float width = Math.Max(3 * 2.45f - 0.45f, at.Count == 0 ? 0f : at.Max(p => p.X) - at.Min(p => p.X) + size) + 0.8f;
        float height = (at.Count == 0 ? size : at.Max(p => p.Y) - at.Min(p => p.Y) + size) + 0.8f;

        var answer = Written(level.Count, set.Digits);
        var tiles = Tiles(level.Count);
        var names = tiles.Select(n => (object?)Written(n, set.Digits)).ToList();
        var homes = tiles.Length == 3 ? ThreeHomes : FourHomes;

        var roots = new List<object?>
        {
            Obj("Main Camera", new[] { Kind("OrthoCamera").Set("HalfHeight", 5f).Set("Background", PaperColor) }, position3: new Vector3(0, 0, -10)),
            Frame(set.Family, level.LastLevel, 1),
            Obj("Pictures", new[]
            {
                Kind("SpriteRenderer").Set("Shape", "RoundedBox").Set("Size", P2(new Vector2(width, height))).Set("Color", "#FFFFFF").Set("Order", CardOrder),
            }, children: pictures, position: PicturesCentre),
            Obj("Target", new[]
            {
                Kind("SpriteRenderer").Set("Shape", "RoundedBox").Set("Size", P2(new Vector2(TargetSize, TargetSize))).Set("Color", "#FFF1C9")
                    .Set("Order", TargetOrder).Set("Label", "?").Set("LabelSize", 1.6f).Set("LabelColor", "#C9A23F"),
                Kind("BoxCollider3D").Set("IsTrigger", true).Set("Size", new List<object?> { TargetSize, TargetSize, 1f }),
                Kind("DropAnswe").Set("RightAnswer", answer).Set("Replyes", "@Reply")
                    .Set("Bases", tiles.Select(n => (object?)("$" + TileTemplate(n, set.Digits))).ToList())
                    .Set("BaseNames", names)
                    .Set("WrongCue", "@Target"),
                Kind("TryAgainCue"),
            }, children: new[]
            {
                // What to count, pinned to the target's corner: the card of a level of zero holds none of it.
                Obj("Icon", new[]
                {
                    Kind("SpriteRenderer").Set("Image", level.Picture).Set("Size", P2(new Vector2(IconSize, IconSize))).Set("Order", IconOrder),
                }, position: new Vector2(-TargetSize / 2f + 0.1f, TargetSize / 2f - 0.1f)),
            }, position: TargetCentre),
            Obj("Reply", new[]
            {
                Kind("SpriteRenderer").Set("Shape", "RoundedBox").Set("Size", P2(new Vector2(TargetSize, TargetSize))).Set("Color", "#6BCB77")
                    .Set("Order", ReplyOrder).Set("Label", answer).Set("LabelSize", answer.Length > 1 ? 1.4f : 1.8f).Set("LabelColor", "#FFFFFF"),
                Kind("CountOnShow"),
            }, position: TargetCentre).Set("active", false),
            Obj("Answers", new[]
            {
                Kind("AnswerShuffle").Set("Tiles", names)
                    .Set("Homes", homes.Select(h => (object?)P2(h)).ToList())
                    .Set("Colors", PlaceColours.Take(homes.Length).Select(c => (object?)c).ToList()),
            }, children: tiles.Select(n => new JObj().Set("include", TileTemplate(n, set.Digits)))),
            Obj("Drag", new[] { Kind("drag") }),
        };
        return JsonText.Write(new JObj().Set("objects", roots));
    }
}
