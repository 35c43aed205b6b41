using System.Numerics;
using StarTrace.Game.Content;
using static StarTrace.FigureGen.LevelSceneWriter;

namespace StarTrace.FigureGen;

/// <summary>content/counting.json: the counting levels of a family, each a picture shown a number of times.</summary>
public sealed class CountingSet
{
    public string Family { get; set; } = "";
    public List<CountingLevel> Levels { get; set; } = new();
}

public sealed class CountingLevel
{
    public string Scene { get; set; } = "";

    /// <summary>PNG under content/images, shown <see cref="Count"/> times.</summary>
    public string Picture { get; set; } = "";

    /// <summary>How many things the picture row shows: the right answer, 1 to 3.</summary>
    public int Count { get; set; }
}

/// <summary>
/// Writes the counting levels: a row of pictures, a drop target that knows how many there are, and the
/// answers "1", "2" and "3" to drag onto it. The answers are templates (their homes), shared by every
/// counting level, so that a wrong answer can be made again where it started.
/// </summary>
public static class CountingLevels
{
    public const string FileName = "counting.json";
    public const string AnswerTemplatePrefix = "Answer";
    public const float PictureSize = 2.0f, PictureGap = 0.45f;
    public static readonly Vector2 PicturesCentre = new(-2.6f, 0.1f);
    public static readonly Vector2 TargetCentre = new(4.6f, 0.1f);
    public const float TargetSize = 2.7f, AnswerSize = 1.7f;

    /// <summary>Answer depth: nearer the camera than the target, so a press on an answer over it finds the answer.</summary>
    public const float AnswerDepth = -1f;

    public static readonly Vector2[] AnswerHomes = { new(-3.2f, -3.3f), new(0f, -3.3f), new(3.2f, -3.3f) };

    /// <summary>The answers in the order of their homes; the drop target makes a wrong one again by this order.</summary>
    private static readonly string[] Answers = ContentNames.HomeEntryNames;
    private static readonly string[] AnswerColours = { "#FF6B9A", "#4D96FF", "#F5A623" };

    private const int CardOrder = 1, PictureOrder = 5, TargetOrder = 3, AnswerOrder = 20, ReplyOrder = 25;

    public static CountingSet? Read(string contentRoot)
    {
        var path = Path.Combine(contentRoot, FileName);
        if (!File.Exists(path)) return null;
        var set = ContentJson.Read<CountingSet>(path);
        if (set == null || string.IsNullOrWhiteSpace(set.Family)) throw new FigureException($"{path}: the file names no family screen");
        foreach (var l in set.Levels)
        {
            if (string.IsNullOrWhiteSpace(l.Scene)) throw new FigureException($"{path}: a counting level names no scene");
            if (l.Count < 1 || l.Count > Answers.Length) throw new FigureException($"{path}: {l.Scene}: count {l.Count} is not 1, 2 or 3");
            if (!File.Exists(Path.Combine(contentRoot, "images", l.Picture))) throw new FigureException($"{path}: {l.Scene}: no picture images/{l.Picture}");
        }
        return set;
    }

    public static IEnumerable<GeneratedFile> Generate(CountingSet set)
    {
        for (int i = 0; i < Answers.Length; i++)
            yield return new GeneratedFile(Path.Combine("templates", AnswerName(i) + ".json"), JsonText.Write(Answer(i)));
        foreach (var level in set.Levels)
            yield return new GeneratedFile(Path.Combine("scenes", level.Scene + ".json"), Write(set.Family, level));
    }

    private static string AnswerName(int i) => AnswerTemplatePrefix + Answers[i];

    /// <summary>An answer at its home: tagged "DragAble", its name on a <c>select</c>, and a box the pointer ray and the target find.</summary>
    private static JObj Answer(int i)
    {
        return Obj(AnswerName(i), new[]
        {
            Kind("SpriteRenderer").Set("Shape", "RoundedBox").Set("Size", P2(new Vector2(AnswerSize, AnswerSize))).Set("Color", AnswerColours[i])
                .Set("Order", AnswerOrder).Set("Label", Answers[i]).Set("LabelSize", 1.2f).Set("LabelColor", "#FFFFFF"),
            Kind("select").Set("numberName", Answers[i]),
            Kind("BoxCollider3D").Set("Size", new List<object?> { AnswerSize, AnswerSize, 1f }),
        }, tag: ContentNames.DraggableTag, position3: new Vector3(AnswerHomes[i], AnswerDepth));
    }

    private static string Write(string family, CountingLevel level)
    {
        float step = PictureSize + PictureGap;
        float first = -step * (level.Count - 1) / 2f;
        var pictures = Enumerable.Range(0, level.Count).Select(i => Obj($"Picture {i + 1}", new[]
        {
            Kind("SpriteRenderer").Set("Image", level.Picture).Set("Size", P2(new Vector2(PictureSize, PictureSize))).Set("Order", PictureOrder),
        }, position: new Vector2(first + step * i, 0f)));
        var answer = Answers[level.Count - 1];

        var roots = new List<object?>
        {
            Obj("Main Camera", new[] { Kind("OrthoCamera").Set("HalfHeight", 5f).Set("Background", PaperColor) }, position3: new Vector3(0, 0, -10)),
            Frame(family, false, 1),
            Obj("Pictures", new[]
            {
                Kind("SpriteRenderer").Set("Shape", "RoundedBox").Set("Size", P2(new Vector2(3 * step + 0.4f, PictureSize + 0.8f))).Set("Color", "#FFFFFF").Set("Order", CardOrder),
            }, children: pictures, position: PicturesCentre),
            Obj("Target", new[]
            {
                Kind("SpriteRenderer").Set("Shape", "RoundedBox").Set("Size", P2(new Vector2(TargetSize, TargetSize))).Set("Color", "#FFF1C9")
                    .Set("Order", TargetOrder).Set("Label", "?").Set("LabelSize", 1.6f).Set("LabelColor", "#C9A23F"),
                Kind("BoxCollider3D").Set("IsTrigger", true).Set("Size", new List<object?> { TargetSize, TargetSize, 1f }),
                Kind("DropAnswe").Set("RightAnswer", answer).Set("Replyes", "@Reply")
                    .Set("Bases", Enumerable.Range(0, Answers.Length).Select(i => (object?)("$" + AnswerName(i))).ToList()),
            }, position: TargetCentre),
            Obj("Reply", new[]
            {
                Kind("SpriteRenderer").Set("Shape", "RoundedBox").Set("Size", P2(new Vector2(TargetSize, TargetSize))).Set("Color", "#6BCB77")
                    .Set("Order", ReplyOrder).Set("Label", answer).Set("LabelSize", 1.8f).Set("LabelColor", "#FFFFFF"),
                Kind("CountOnShow"),
            }, position: TargetCentre).Set("active", false),
            Obj("Answers", children: Enumerable.Range(0, Answers.Length).Select(i => new JObj().Set("include", AnswerName(i)))),
            Obj("Drag", new[] { Kind("drag") }),
        };
        return JsonText.Write(new JObj().Set("objects", roots));
    }
}
