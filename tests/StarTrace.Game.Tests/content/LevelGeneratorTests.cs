/*
 * Checks the path from figure data to level scenes. One test regenerates the scenes in memory and
 * compares them with the files in the content folder. The others write a small figure to a
 * temporary folder and read it back with Figure.Read, then either compare the dots that
 * FigurePath.TracePoints lays along its strokes or expect a FigureException that names the file
 * and the fault.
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
        // Tracing levels and activity levels come from separate generator calls and are joined
        // here, so both kinds are held to the same check.
        var made = LevelGenerator.Generate(root).Select(m => m.File).Concat(LevelGenerator.GenerateActivities(root)).ToList();
        Assert.NotEmpty(made);
        var stale = made
            .Where(m => { var p = Path.Combine(root, m.RelativePath); return !File.Exists(p) || File.ReadAllText(p) != m.Text; })
            .Select(m => m.RelativePath)
            .ToList();
        Assert.True(stale.Count == 0,
            $"regenerate with `dotnet run --project tools/StarTrace.FigureGen`; these differ: {string.Join(", ", stale)}");
    }

    /// <summary>
    /// Each row holds a reason, the strokes as JSON, and the expected dots, with a space between
    /// dots and " | " between strokes. In the first row each side of 1.6 gets dots 0.8 apart. In
    /// the row that loses its corner, the dots are 0.98 apart along the path: the second is 0.98
    /// up, and the third uses the remaining 0.22 up and then 0.76 across, giving 0.76,1.2.
    /// </summary>
    public static TheoryData<string, string, string> Layouts => new()
    {
        { "a corner always gets a dot",
          """[[{ "line": [[0, 0], [0, 1.6], [1.6, 1.6]] }]]""",
          "0,0 0,0.8 0,1.6 0.8,1.6 1.6,1.6" },
        { "where a stroke crosses earlier ink its dots keep clear of the ink and of the circle of the dot there",
          """[[{ "line": [[-1.6, 0], [1.6, 0]] }], [{ "line": [[0, 1.6], [0, -1.6]] }]]""",
          "-1.6,0 -0.8,0 0,0 0.8,0 1.6,0 | 0,1.6 0,0.72 0,-0.72 0,-1.6" },
        { "a closed loop ends clear of its first dot's circle, its dots even over the rest",
          """[[{ "arc": { "center": [0, 0], "radii": [1, 1], "from": 90, "to": 450 } }]]""",
          "0,1 -0.711,0.702 -0.999,-0.013 -0.692,-0.72 0.026,-0.999 0.729,-0.683 0.998,0.04 0.673,0.738" },
        { "a stroke that starts on earlier ink gets its first dot where it leaves the ink and the circle of the dot there",
          """[[{ "line": [[0, 1.6], [0, -1.6]] }], [{ "line": [[0, 0], [1.6, 0]] }]]""",
          "0,1.6 0,0.8 0,0 0,-0.8 0,-1.6 | 0.72,0 1.6,0" },
        { "a run between corners that no even row fits (1.2 each side) loses its corner; the row keeps its circles apart",
          """[[{ "line": [[0, 0], [0, 1.2], [1.2, 1.2]] }]]""",
          "0,0 0,0.98 0.76,1.2" },
        { "pieces join end to start; a turn back on itself is a corner, and the line back over the ink gets no dot",
          """[[{ "line": [[0, 0], [1.6, 0]] }, { "line": [[0.8, 0]] }]]""",
          "0,0 0.8,0 1.6,0" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Dots_are_laid_evenly_along_each_stroke(string why, string strokes, string expected)
    {
        using var dir = new TempFolder();
        // With two dollar signs only the doubled braces insert a value, so the single braces stay
        // as JSON.
        var figure = Figure.Read(Write(dir, $$"""{ "scene": "T", "family": "F", "strokes": {{strokes}} }"""));
        var dots = FigurePath.TracePoints(figure);
        // Positions are written with at most three decimals and a point as separator in any
        // culture, so rounding noise does not reach the comparison.
        var text = string.Join(" | ", dots.GroupBy(d => d.Stroke).Select(g => string.Join(" ", g.Select(d =>
            string.Create(CultureInfo.InvariantCulture, $"{d.Position.X:0.###},{d.Position.Y:0.###}")))));
        Assert.True(expected == text, $"{why}: expected {expected}, got {text}");
    }

    /// <summary>
    /// Each row pairs a faulty figure with words that its message must contain. In the fail zone
    /// row, a zone centred at y 0.4 and 0.2 high has its lower edge at 0.3, which is too near the
    /// stroke along y 0.
    /// </summary>
    public static TheoryData<string, string> BrokenFigures => new()
    {
        { """{ "scene": "T", "family": "F", "strokez": [] }""", "strokez" },
        { """{ "scene": "T", "family": "F", "strokes": [] }""", "has no strokes" },
        { """{ "family": "F", "strokes": [[{ "line": [[0, 0], [1, 0]] }]] }""", "names no scene" },
        { """{ "scene": "T", "family": "F", "strokes": [[{ "line": [[0, 0], [1, 0]], "arc": { "center": [0, 0], "radii": [1, 1], "from": 0, "to": 90 } }]] }""", "either a \"line\" or an \"arc\"" },
        { """{ "scene": "T", "family": "F", "strokes": [[{ "arc": { "center": [0, 0], "radii": [0, 1], "from": 0, "to": 90 } }]] }""", "positive radii" },
        { """{ "scene": "T", "family": "F", "strokes": [[{ "line": [[0, 0], [9, 0]] }]] }""", "too close to the edge of the drawing area" },
        { """{ "scene": "T", "family": "F", "strokes": [[{ "line": [[0, 0], [2, 0]] }]], "failZones": [{ "center": [1, 0.4], "size": [1, 0.2] }] }""", "fail zone 1 comes closer" },
        { """{ "scene": "T", "family": "F", "strokes": [[{ "line": [[0, 0], [2, 0]] }]], "failZones": [{ "polygon": [[0, 1], [1, 1]] }] }""", "three corners" },
        { """{ "scene": "T", "family": "F", "strokes": [[{ "line": [[0, 0], [2, 0]] }], [{ "line": [[0, 0.6], [0.6, 0.6]] }]] }""", "lies wholly on ink or dots laid before it" },
    };

    [Theory]
    [MemberData(nameof(BrokenFigures))]
    public void A_broken_figure_is_refused_with_its_file_and_fault_named(string json, string fault)
    {
        using var dir = new TempFolder();
        var path = Write(dir, json);
        // Reading and writing share one lambda, so the fault is accepted from whichever of the two
        // steps raises it.
        var e = Assert.Throws<FigureException>(() => LevelSceneWriter.Write(Figure.Read(path)));
        Assert.Contains(path, e.Message);
        Assert.Contains(fault, e.Message);
    }

    /// <summary>
    /// Returns the path as well, because the message of a refused figure has to contain it.
    /// </summary>
    private static string Write(TempFolder dir, string json)
    {
        var path = Path.Combine(dir.Path, "figure.json");
        File.WriteAllText(path, json);
        return path;
    }
}
