/*
 * Tests the figure generator from three sides: its output against the committed scene files, the
 * dots it lays on small made-up figures, and its refusal of broken ones. The made-up figures are
 * JSON texts that Write puts in a temporary folder, so they pass through Figure.Read as a content
 * file would. Rows in Layouts and BrokenFigures supply the cases, and a new rule can be covered by
 * adding a row.
 */
using System.Globalization;
using StarTrace.FigureGen;
using StarTrace.Game.Tests.Support;
using StarTrace.Tests.Shared;

namespace StarTrace.Game.Tests.Content;

/// <summary>The figure files and the level scenes made from them.</summary>
public sealed class LevelGeneratorTests
{
    [Fact]
    public void The_committed_level_scenes_are_what_their_data_makes()
    {
        var root = LevelListContentTests.ContentRoot;
        // Level scenes and activity scenes come from separate generator calls and are joined here,
        // so both kinds are held to their data.
        var made = LevelGenerator.Generate(root).Select(m => m.File).Concat(LevelGenerator.GenerateActivities(root)).ToList();
        Assert.NotEmpty(made);
        // A file is stale when it is missing or differs by a single character, line endings
        // included. Existence is tested first because ReadAllText throws on a missing file.
        var stale = made
            .Where(m => { var p = Path.Combine(root, m.RelativePath); return !File.Exists(p) || File.ReadAllText(p) != m.Text; })
            .Select(m => m.RelativePath)
            .ToList();
        Assert.True(stale.Count == 0,
            $"regenerate with `dotnet run --project tools/StarTrace.FigureGen`; these differ: {string.Join(", ", stale)}");
    }

    /// <summary>
    /// Each row holds the reason, the strokes as JSON and the expected dots, with a space between
    /// dots and " | " between strokes. A side of 1.6 is split into two gaps of 0.8, with the corner
    /// dot shared by both sides. The circle of radius 1 is 6.28 round and gets eight gaps of 0.785,
    /// its ninth dot falling on the first. A side of 1.2 gets no middle dot, which would leave only
    /// 0.6 between circles.
    /// </summary>
    public static TheoryData<string, string, string> Layouts => new()
    {
        { "a corner always gets a dot",
          """[[{ "line": [[0, 0], [0, 1.6], [1.6, 1.6]] }]]""",
          "0,0 0,0.8 0,1.6 0.8,1.6 1.6,1.6" },
        { "a stroke that crosses earlier ink keeps its even row, the crossing dot too",
          """[[{ "line": [[-1.6, 0], [1.6, 0]] }], [{ "line": [[0, 1.6], [0, -1.6]] }]]""",
          "-1.6,0 -0.8,0 0,0 0.8,0 1.6,0 | 0,1.6 0,0.8 0,0 0,-0.8 0,-1.6" },
        { "a closed loop ends on its first dot",
          """[[{ "arc": { "center": [0, 0], "radii": [1, 1], "from": 90, "to": 450 } }]]""",
          "0,1 -0.707,0.707 -1,0 -0.707,-0.707 0,-1 0.707,-0.707 1,0 0.707,0.707 0,1" },
        { "a stroke that starts on earlier ink gets its first dot on its first point",
          """[[{ "line": [[0, 1.6], [0, -1.6]] }], [{ "line": [[0, 0], [1.6, 0]] }]]""",
          "0,1.6 0,0.8 0,0 0,-0.8 0,-1.6 | 0,0 0.8,0 1.6,0" },
        { "a run between corners that no even row fits (1.2 each side) keeps its ends and corner, its circles apart",
          """[[{ "line": [[0, 0], [0, 1.2], [1.2, 1.2]] }]]""",
          "0,0 0,1.2 1.2,1.2" },
        { "pieces join end to start; a turn back on itself is a corner, and the line back over the ink gets its dots too",
          """[[{ "line": [[0, 0], [1.6, 0]] }, { "line": [[0, 0]] }]]""",
          "0,0 0.8,0 1.6,0 0.8,0 0,0" },
        { "a dot is a stroke of one tap",
          """[[{ "line": [[0, -1], [0, 0.6]] }], [{ "dot": [0, 1.5] }]]""",
          "0,-1 0,-0.2 0,0.6 | 0,1.5" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Dots_are_laid_evenly_along_each_stroke(string why, string strokes, string expected)
    {
        using var dir = new TempFolder();
        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON stand as they are.
        var figure = Figure.Read(Write(dir, $$"""{ "scene": "T", "family": "F", "strokes": {{strokes}} }"""));
        var dots = FigurePath.TracePoints(figure);
        // GroupBy keeps strokes and dots in the order they arrive, so the text also checks the
        // tracing order. Three decimals turn 0.70711 into 0.707, and the invariant culture keeps a
        // point as the decimal mark on any machine.
        var text = string.Join(" | ", dots.GroupBy(d => d.Stroke).Select(g => string.Join(" ", g.Select(d =>
            string.Create(CultureInfo.InvariantCulture, $"{d.Position.X:0.###},{d.Position.Y:0.###}")))));
        Assert.True(expected == text, $"{why}: expected {expected}, got {text}");
    }

    /// <summary>
    /// Each row pairs a figure with a piece of the message it must cause. A piece is enough to tell
    /// the faults apart while leaving the rest of the wording free.
    /// </summary>
    public static TheoryData<string, string> BrokenFigures => new()
    {
        { """{ "scene": "T", "family": "F", "strokez": [] }""", "strokez" },
        { """{ "scene": "T", "family": "F", "strokes": [] }""", "has no strokes" },
        { """{ "family": "F", "strokes": [[{ "line": [[0, 0], [1, 0]] }]] }""", "names no scene" },
        { """{ "scene": "T", "family": "F", "strokes": [[{ "line": [[0, 0], [1, 0]], "arc": { "center": [0, 0], "radii": [1, 1], "from": 0, "to": 90 } }]] }""", "either a \"line\", an \"arc\" or a \"dot\"" },
        { """{ "scene": "T", "family": "F", "strokes": [[{ "dot": [0, 0] }, { "line": [[0, 0], [1, 0]] }]] }""", "a \"dot\" is a stroke of its own" },
        { """{ "scene": "T", "family": "F", "strokes": [[{ "arc": { "center": [0, 0], "radii": [0, 1], "from": 0, "to": 90 } }]] }""", "positive radii" },
        { """{ "scene": "T", "family": "F", "strokes": [[{ "line": [[0, 0], [9, 0]] }]] }""", "too close to the edge of the drawing area" },
        { """{ "scene": "T", "family": "F", "strokes": [[{ "line": [[0, 0], [2, 0]] }]], "failZones": [{ "center": [1, 0.4], "size": [1, 0.2] }] }""", "fail zone 1 comes closer" },
        { """{ "scene": "T", "family": "F", "strokes": [[{ "line": [[0, 0], [2, 0]] }]], "failZones": [{ "polygon": [[0, 1], [1, 1]] }] }""", "three corners" },
    };

    [Theory]
    [MemberData(nameof(BrokenFigures))]
    public void A_broken_figure_is_refused_with_its_file_and_fault_named(string json, string fault)
    {
        using var dir = new TempFolder();
        var path = Write(dir, json);
        // Reading and writing both run inside the lambda, so the fault may surface in either step.
        // Throws accepts exactly FigureException, so a raw JSON or index error escaping from the
        // generator fails the test.
        var e = Assert.Throws<FigureException>(() => LevelSceneWriter.Write(Figure.Read(path)));
        Assert.Contains(path, e.Message);
        Assert.Contains(fault, e.Message);
    }

    /// <summary>
    /// The file name is fixed, so a second call with the same folder overwrites the first figure.
    /// The returned path is what the refusal test looks for in the message.
    /// </summary>
    private static string Write(TempFolder dir, string json)
    {
        var path = Path.Combine(dir.Path, "figure.json");
        File.WriteAllText(path, json);
        return path;
    }
}
