using System.Diagnostics;
using StarTrace.Tooling;

namespace StarTrace.Bench.Window;

/// <summary>
/// Screen changes in the real window, clicked with real X events (XTEST): the menu's Numbers card to the
/// Numbers screen's first frame, and that screen's first level to the level's first frame. A first run takes
/// pictures of the three screens at rest and picks pixels that stay still on both sides of a change and differ
/// between them; a change has reached the screen when half of them show their new colour. In English and in Arabic
/// (the game's first start in an Arabic locale), whose level grid runs from the right. Goal: median at most 100 ms
/// each.
/// </summary>
public static class ScreenChangeBenchmark
{
    private const int Rounds = 7;
    private const int Width = 1280, Height = 720, Grid = 40, Probes = 24, NearClick = 150, Tolerance = 24;
    private const double GoalMs = 100, GiveUpMs = 3000;
    /// <summary>The menu's Numbers card, and the middle of the first tile of the Numbers screen's grid (from the left).</summary>
    private static readonly (int X, int Y) NumbersCard = (494, 370), FirstLevel = (115, 271);

    public static int Run()
    {
        using var display = PrivateXvfb.Start(firstDisplay: 180);
        var (cards, levels) = Measure(AppContext.BaseDirectory, display.Name);
        var (arCards, arLevels) = Measure(AppContext.BaseDirectory, display.Name, "ar_EG.UTF-8");
        bool met = Report($" in English (load average {HeavyInkBenchmark.LoadAverage()})", cards, levels);
        met &= Report($" in Arabic (load average {HeavyInkBenchmark.LoadAverage()})", arCards, arLevels);
        return met ? 0 : 1;
    }

    /// <summary>Prints the medians of a measurement (<paramref name="what"/> names its content); whether both met the goal.</summary>
    public static bool Report(string what, IReadOnlyList<double> cards, IReadOnlyList<double> levels)
    {
        double card = WindowRun.Median(cards), level = WindowRun.Median(levels);
        Console.WriteLine($"screen change{what}, click on the Numbers card to its screen's first frame: median {card:0} ms of {cards.Count} ({string.Join(", ", cards.Select(c => c.ToString("0")))}) (goal <= {GoalMs})");
        Console.WriteLine($"screen change{what}, click on the first level to its first frame: median {level:0} ms of {levels.Count} ({string.Join(", ", levels.Select(c => c.ToString("0")))}) (goal <= {GoalMs})");
        return card <= GoalMs && level <= GoalMs;
    }

    /// <summary>The two screen changes, <see cref="Rounds"/> times each, in the program built into <paramref name="programDir"/>.</summary>
    /// <param name="locale">LANG for the program's first start; null for the bench's own (English).</param>
    public static (List<double> Cards, List<double> Levels) Measure(string programDir, string display, string? locale = null)
    {
        var work = Directory.CreateTempSubdirectory("startrace-bench-").FullName;
        // A right-to-left grid starts at the right.
        var firstLevel = locale?.StartsWith("ar", StringComparison.Ordinal) == true ? (Width - FirstLevel.X, FirstLevel.Y) : FirstLevel;
        try
        {
            var (toNumbers, toLevel) = PickProbes(programDir, display, Path.Combine(work, "reference"), locale, firstLevel);
            var cards = new List<double>();
            var levels = new List<double>();
            for (int round = 0; round < Rounds; round++)
            {
                using var run = WindowRun.StartLocalised(programDir, display, locale, "--data-dir", Path.Combine(work, $"run{round}"));
                using var x = new XScreen(display);
                Thread.Sleep(2000);
                cards.Add(ClickAndWait(x, NumbersCard, toNumbers));
                Thread.Sleep(2000);
                levels.Add(ClickAndWait(x, firstLevel, toLevel));
            }
            return (cards, levels);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>Clicks at a point and returns the milliseconds from the release to half the probes showing their new colour.</summary>
    private static double ClickAndWait(XScreen x, (int X, int Y) at, IReadOnlyList<Probe> probes)
    {
        x.Move(at.X, at.Y);
        Thread.Sleep(100);
        x.Button(down: true);
        Thread.Sleep(60);
        var clock = Stopwatch.StartNew();
        x.Button(down: false);
        while (clock.Elapsed.TotalMilliseconds < GiveUpMs)
        {
            int arrived = probes.Count(p => Near(x.Pixel(p.X, p.Y), p.After));
            if (arrived * 2 >= probes.Count) return clock.Elapsed.TotalMilliseconds;
        }
        throw new TimeoutException($"the screen did not change within {GiveUpMs} ms of the click at {at}");
    }

    private sealed record Probe(int X, int Y, uint After);

    /// <summary>The reference run: pictures of the menu, the Numbers screen and the level at rest, and the pixels that tell them apart.</summary>
    private static (List<Probe> ToNumbers, List<Probe> ToLevel) PickProbes(string programDir, string display, string data, string? locale, (int X, int Y) firstLevel)
    {
        using var run = WindowRun.StartLocalised(programDir, display, locale, "--data-dir", data);
        using var x = new XScreen(display);
        Thread.Sleep(2000);
        var menu = Still(x);
        Click(x, NumbersCard);
        Thread.Sleep(2000);
        var numbers = Still(x);
        Click(x, firstLevel);
        Thread.Sleep(2000);
        var level = Still(x);
        return (Differing(menu, numbers, NumbersCard), Differing(numbers, level, firstLevel));
    }

    private static void Click(XScreen x, (int X, int Y) at)
    {
        x.Move(at.X, at.Y);
        Thread.Sleep(100);
        x.Button(down: true);
        Thread.Sleep(60);
        x.Button(down: false);
    }

    /// <summary>Two pictures 300 ms apart; a pixel that changed between them (an animation) is marked unusable.</summary>
    private static uint?[] Still(XScreen x)
    {
        var first = x.Capture(Width, Height);
        Thread.Sleep(300);
        var second = x.Capture(Width, Height);
        return first.Zip(second, (a, b) => Near(a, b) ? (uint?)b : null).ToArray();
    }

    private static List<Probe> Differing(uint?[] before, uint?[] after, (int X, int Y) click)
    {
        var found = new List<Probe>();
        for (int y = Grid / 2; y < Height; y += Grid)
            for (int x = Grid / 2; x < Width; x += Grid)
            {
                if (Math.Abs(x - click.X) < NearClick && Math.Abs(y - click.Y) < NearClick) continue;
                if (before[y * Width + x] is not { } b || after[y * Width + x] is not { } a || Near(a, b)) continue;
                found.Add(new Probe(x, y, a));
            }
        if (found.Count < 4) throw new InvalidOperationException($"only {found.Count} pixels tell the screens apart");
        // Spread over the screen: every n-th of those found.
        int every = Math.Max(1, found.Count / Probes);
        return found.Where((_, i) => i % every == 0).Take(Probes).ToList();
    }

    private static bool Near(uint a, uint b)
    {
        for (int shift = 0; shift < 24; shift += 8)
            if (Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)) > Tolerance) return false;
        return true;
    }
}
