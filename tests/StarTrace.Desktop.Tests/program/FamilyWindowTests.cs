using System.Globalization;
using System.Numerics;
using System.Text;
using StarTrace.Desktop.Tests.Support;
using StarTrace.Game.Activities;
using StarTrace.Game.Profile;
using StarTrace.Runtime.Visuals;
using StarTrace.Services.Levels;

namespace StarTrace.Desktop.Tests.Program;

/// <summary>
/// A level of each family played to three stars in the real window with the mouse, through a script: the
/// first picked from its family's screen, the last opened directly, whose OK must bring back the screen.
/// </summary>
[Collection(XDisplayCollection.Name)]
public sealed class FamilyWindowTests(XDisplay display)
{
    public static TheoryData<string, string, bool> Plays => new()
    {
        { "Mad", "LetterA", false },
        { "MadNumber", "Number0", false },
        { "MadColor", "ColorRed", false },
        { "MadArabicNumber", "ArabicNumber0", false },
        { "Mad", "SmallLetterZ", true },
        { "MadNumber", "CountTenTeddies", true },
        { "MadColor", "ColorBrown", true },
        { "MadArabicNumber", "ArabicCountTenTractors", true },
    };

    [DisplayTheory]
    [MemberData(nameof(Plays))]
    public void A_level_is_played_to_three_stars_and_OK_leads_on(string screen, string level, bool last)
    {
        using var scratch = new Scratch();
        string dataDir = scratch.File("data");
        var (first, strokes) = Plan(screen, level);
        var script = new StringBuilder("frames 5\n");
        if (!last) script.Append("click ").Append(LevelSelectScreen.ButtonName(level)).Append("\nwait 0.5\n");
        foreach (var stroke in strokes)
        {
            script.Append(Inv($"wmove {stroke[0].X} {stroke[0].Y}\ndown\n"));
            foreach (var p in stroke.Skip(1)) script.Append(Inv($"wmove {p.X} {p.Y}\nframes 1\n"));
            script.Append("up\nframes 2\n");
        }
        // The result's wait, then OK; after a family's last level its screen is back, with its first level on it.
        script.Append("wait 2.2\nclick OkButton\nwait 1.0\n");
        if (last) script.Append("click ").Append(LevelSelectScreen.ButtonName(first)).Append("\nwait 0.3\n");
        script.Append("quit\n");

        using var run = ProgramRun.Start(display.Name, "--scene", last ? level : screen, "--data-dir", dataDir,
            "--script", scratch.Write("run.txt", script.ToString()), "--window", "1280x720");
        Assert.True(run.WaitForExit(90) == 0, run.Stderr);
        Assert.Empty(run.ErrorLines);
        Assert.Equal(1, scratch.StoredInt(dataDir, $"level.{level}.star_3"));
        Assert.Equal(1, scratch.StoredInt(dataDir, $"level.{level}.completed"));
        Assert.Equal(100, scratch.StoredInt(dataDir, GameInfo.PointsKey));
    }

    /// <summary>The family's first level and the strokes that play the level: along its guides, row by row over a picture, or each tile onto the target.</summary>
    private static (string First, List<List<Vector2>> Strokes) Plan(string screen, string level)
    {
        using var world = Game.GameSetup.CreateWorld(Path.Combine(AppContext.BaseDirectory, "content"), Runtime.Storage.StoredSettings.InMemory());
        var package = LevelPackage.Of(world)!;
        world.Scenes.LoadNow(package.Catalog.Find(level)!.Scene);
        new Runtime.Hosting.HeadlessHost(world).Frames(2);
        string first = package.Catalog.Family(screen)!.Levels[0].Name;
        var guide = world.FindByPath("Figure/Guide");
        if (guide != null)
            return (first, guide.Children.Select(g => Steps(g.GetComponent<LineRenderer>()!.Positions.Select(p => new Vector2(p.X, p.Y)).ToList())).ToList());
        // A counting level: every place's tile onto the target in turn (they are dealt anew each play), the right one among them.
        if (world.FindComponents<AnswerShuffle>().SingleOrDefault() is { } shuffle)
        {
            var target = world.FindComponents<DropAnswe>().Single().Object.Position;
            return (first, shuffle.Homes.Select(h => Steps(new List<Vector2> { h, new Vector2(target.X, target.Y) })).ToList());
        }
        // A colouring level: a stroke along each run of well-filled cells of every other row of its coverage grid.
        var grid = world.FindComponents<PaintCoverage>().Single();
        var strokes = new List<List<Vector2>>();
        for (int r = 0; r < grid.Rows.Length; r += 2)
        {
            var row = grid.Rows[r];
            for (int c = 0; c < row.Length; c++)
            {
                if (PaintCoverage.Tenths(row[c]) < 5) continue;
                int end = c;
                while (end + 1 < row.Length && PaintCoverage.Tenths(row[end + 1]) >= 5) end++;
                Vector2 At(int col) => grid.Origin + new Vector2(col * grid.CellSize, -r * grid.CellSize);
                strokes.Add(Steps(new List<Vector2> { At(c) - new Vector2(0.1f, 0f), At(end) + new Vector2(0.1f, 0f) }));
                c = end;
            }
        }
        return (first, strokes);
    }

    /// <summary>The path's points, with more in between where two lie further apart than half a unit.</summary>
    private static List<Vector2> Steps(List<Vector2> path)
    {
        var steps = new List<Vector2> { path[0] };
        for (int i = 1; i < path.Count; i++)
        {
            int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(path[i - 1], path[i]) / 0.5f));
            for (int k = 1; k <= n; k++) steps.Add(Vector2.Lerp(path[i - 1], path[i], (float)k / n));
        }
        return steps;
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
