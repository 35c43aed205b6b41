using System.Globalization;
using System.Numerics;
using StarTrace.Game;
using StarTrace.Game.Tracing;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Storage;
using StarTrace.Services.Attempts;

namespace StarTrace.Bench.Play;

/// <summary>
/// How many strays a stroke may make before it fades (<see cref="StrokeJudge.MostStrays"/>), measured on every
/// stroke of every tracing level: the strays a writing child makes along the guide (a wobble of 0.45, 0.7 and
/// 0.9 to either side), against the strays a scribbler makes before it has reached every dot of a stroke it began
/// at the right place (colouring the stroke in, zig-zagging across it, wandering). A threshold is good when no
/// writing child reaches it and few scribbles finish a stroke under it.
/// Usage: strays
/// </summary>
public static class StrayCalibration
{
    private const float Pace = 3f / 60f;
    private const int Thresholds = 8;

    public static int Run()
    {
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        var figures = Figures(content);
        Console.WriteLine($"strays: {figures.Count} tracing levels, {figures.Sum(f => f.Figure.StrokeStarts.Count)} strokes");

        var writers = new (string Name, Func<List<Vector2>, List<Vector2>> Path)[]
        {
            ("writing, wobble 0.45", g => Walk(g, Pace, 0.45f)),
            ("writing, wobble 0.7", g => Walk(g, Pace, 0.7f)),
            ("writing, wobble 0.9", g => Walk(g, Pace, 0.9f)),
        };
        var scribblers = new (string Name, Func<List<Vector2>, List<Vector2>> Path)[]
        {
            ("colouring the stroke in, margin 0.5", g => Colour(g, 0.5f)),
            ("colouring the stroke in, margin 1.0", g => Colour(g, 1.0f)),
            ("zig-zag 1.5 across the stroke", g => Walk(g, Pace, 1.5f, wave: 0.8f)),
            ("wandering from the start", g => Wander(g, new Random(g.Count))),
        };

        Console.WriteLine("writing children: the most strays in one stroke, and strokes with any");
        foreach (var (name, path) in writers)
        {
            var strays = figures.SelectMany(f => Strokes(f.Figure).Select(k => Play(f.Figure, k, path(f.Figure.Strokes[k].ToList())).Strays)).ToList();
            Console.WriteLine($"  {name,-38} most {strays.Max(),2}, strokes with a stray {strays.Count(s => s > 0),3} of {strays.Count}");
        }

        Console.WriteLine($"scribbles begun at a stroke's start: strokes finished before more than N strays (N = 0..{Thresholds})");
        foreach (var (name, path) in scribblers)
        {
            var runs = figures.SelectMany(f => Strokes(f.Figure).Select(k => Play(f.Figure, k, path(f.Figure.Strokes[k].ToList())))).ToList();
            var row = Enumerable.Range(0, Thresholds + 1).Select(n => runs.Count(r => r.Finished && r.Strays <= n).ToString(CultureInfo.InvariantCulture).PadLeft(4));
            Console.WriteLine($"  {name,-38} {string.Concat(row)}   (of {runs.Count}; {runs.Count(r => r.Finished)} finish with no limit)");
        }
        Console.WriteLine($"strays: the level fades a stroke after {StrokeJudge.MostStrays} strays");
        return 0;
    }

    private static IEnumerable<int> Strokes(FigureOutline f) => Enumerable.Range(0, f.StrokeStarts.Count).Where(k => f.Strokes[k].Distinct().Count() > 1);

    /// <summary>Strokes before <paramref name="k"/> written along the guide, then stroke k along the path: its strays by the time it finished.</summary>
    private static (bool Finished, int Strays) Play(FigureOutline figure, int k, List<Vector2> path)
    {
        var judge = new StrokeJudge(figure, mostStrays: int.MaxValue);
        for (int j = 0; j < k; j++)
        {
            var guide = figure.Strokes[j];
            judge.Begin(guide[0]);
            foreach (var p in Walk(guide.ToList(), Pace, 0f)) judge.MoveTo(p);
            judge.End();
        }
        int end = k + 1 < figure.StrokeStarts.Count ? figure.StrokeStarts[k + 1] : figure.Dots.Count;
        judge.Begin(path[0]);
        foreach (var p in path.Skip(1))
        {
            if (judge.Next >= end) break;
            judge.MoveTo(p);
        }
        return (judge.Next >= end, judge.Strays);
    }

    private static List<(string Scene, FigureOutline Figure)> Figures(string content)
    {
        using var world = GameSetup.CreateWorld(content, StoredSettings.InMemory());
        var host = new HeadlessHost(world);
        var found = new List<(string, FigureOutline)>();
        foreach (var scene in Directory.GetFiles(Path.Combine(content, "scenes"), "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal))
        {
            if (!File.ReadAllText(Path.Combine(content, "scenes", scene + ".json")).Contains("\"PenTracer\"", StringComparison.Ordinal)) continue;
            world.Scenes.LoadNow(scene!);
            host.Frames(2);
            if (world.FindComponents<PenTracer>().FirstOrDefault()?.Figure is { } figure) found.Add((scene!, figure));
        }
        return found;
    }

    /// <summary>Along the path a step at a time, swung to either side in a wave.</summary>
    private static List<Vector2> Walk(List<Vector2> path, float step, float wobble, float wave = 1.3f)
    {
        var walk = new List<Vector2>();
        float s = 0f;
        for (int i = 1; i < path.Count; i++)
        {
            var a = path[i - 1];
            var b = path[i];
            float len = Vector2.Distance(a, b);
            if (len <= 0f) continue;
            var d = (b - a) / len;
            var normal = new Vector2(-d.Y, d.X);
            for (float t = walk.Count == 0 ? 0f : step; t <= len; t += step)
                walk.Add(Vector2.Lerp(a, b, t / len) + normal * (wobble * MathF.Sin(MathF.Tau * (s + t) / wave)));
            s += len;
        }
        walk.Add(path[^1]);
        return walk;
    }

    /// <summary>From the stroke's start, rows back and forth over its box grown by the margin, from the top down.</summary>
    private static List<Vector2> Colour(List<Vector2> stroke, float margin)
    {
        var min = stroke.Aggregate(Vector2.Min) - new Vector2(margin);
        var max = stroke.Aggregate(Vector2.Max) + new Vector2(margin);
        var rows = new List<Vector2> { stroke[0] };
        bool right = true;
        for (float y = max.Y; y >= min.Y; y -= 0.35f, right = !right)
        {
            rows.Add(new Vector2(right ? min.X : max.X, y));
            rows.Add(new Vector2(right ? max.X : min.X, y));
        }
        return Walk(rows, 0.25f, 0f);
    }

    /// <summary>A random walk from the stroke's start, turning a little at every step.</summary>
    private static List<Vector2> Wander(List<Vector2> stroke, Random rng)
    {
        var p = stroke[0];
        float heading = (float)rng.NextDouble() * MathF.Tau;
        var path = new List<Vector2> { p };
        for (int i = 0; i < 600; i++)
        {
            heading += ((float)rng.NextDouble() - 0.5f) * 1.2f;
            p += 0.1f * new Vector2(MathF.Cos(heading), MathF.Sin(heading));
            path.Add(p);
        }
        return path;
    }
}
