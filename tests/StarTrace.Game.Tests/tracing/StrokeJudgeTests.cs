using System.Numerics;
using StarTrace.Services.Attempts;

using StarTrace.Game.Tracing;

namespace StarTrace.Game.Tests.Tracing;

public sealed class StrokeJudgeTests
{
    // The 4: a slant down and across, then the stem down.
    private static readonly Vector2[] Slant = { new(-0.95f, 1.7f), new(-1.7f, -1.9f), new(1.75f, -1.9f) };
    private static readonly Vector2[] Stem = { new(0.85f, 1.7f), new(0.85f, -3.9f) };
    private static readonly FigureOutline Four = new() { Strokes = { Slant, Stem } };

    // The 1: a single stroke down. The 0: one closed stroke, anticlockwise from the top.
    private static readonly FigureOutline One = new() { Strokes = { new[] { new Vector2(0, 1.7f), new Vector2(0, -3.9f) } } };
    private static readonly FigureOutline Zero = new() { Strokes = { Circle(clockwise: false) } };

    private static Vector2[] Circle(bool clockwise) =>
        Enumerable.Range(0, 33).Select(i => i * MathF.Tau / 32f * (clockwise ? -1 : 1) + MathF.PI / 2)
            .Select(a => new Vector2(1.5f * MathF.Cos(a), -1f + 2.4f * MathF.Sin(a))).ToArray();

    /// <summary>Ink along a path, a point every 0.1, with a small wobble.</summary>
    private static List<StrokePoint> Ink(IReadOnlyList<Vector2> path)
    {
        var ink = new List<StrokePoint>();
        float t = 0;
        for (int i = 1; i < path.Count; i++)
        {
            int steps = Math.Max(1, (int)(Vector2.Distance(path[i - 1], path[i]) / 0.1f));
            for (int k = 0; k < steps; k++)
            {
                var p = Vector2.Lerp(path[i - 1], path[i], k / (float)steps) + new Vector2(0.1f * MathF.Sin(t * 7), 0);
                ink.Add(new StrokePoint(p.X, p.Y, t += 0.02f));
            }
        }
        ink.Add(new StrokePoint(path[^1].X, path[^1].Y, t + 0.02f));
        return ink;
    }

    private static Vector2[] Reversed(Vector2[] p) => p.Reverse().ToArray();

    public static TheoryData<string, FigureOutline, Vector2[][], int[], int, string> Cases() => new()
    {
        { "right order", Four, new[] { Slant, Stem }, new[] { 0, 1 }, 2, "the 4: each stroke in the taught direction; strokes in the taught order: 2 of 2" },
        { "stem drawn upwards", Four, new[] { Slant, Reversed(Stem) }, new[] { 0, 1 }, 2, "the 4: stroke 2 started at the bottom; strokes in the taught order: 2 of 2" },
        { "strokes swapped", Four, new[] { Stem, Slant }, new[] { 1, 0 }, 0, "the 4: each stroke in the taught direction; strokes in the taught order: 0 of 2" },
        { "slant reversed, stem missing", Four, new[] { Reversed(Slant) }, new[] { 0 }, 1, "the 4: stroke 1 started at the bottom; one stroke not drawn; strokes in the taught order: 1 of 2" },
        { "one stroke, taught way", One, new[] { One.Strokes[0] }, new[] { 0 }, 1, "the 1: drawn in the taught direction" },
        { "one stroke, upwards", One, new[] { Reversed(One.Strokes[0]) }, new[] { 0 }, 1, "the 1: started at the bottom" },
        { "closed stroke, the other way round", Zero, new[] { Circle(clockwise: true) }, new[] { 0 }, 1, "the 0: went round the other way" },
        { "a tap and a scribble far away count for nothing", One, new[] { new[] { new Vector2(0, 0), new Vector2(0.05f, 0) }, new[] { new Vector2(6, 3), new Vector2(7, 4) } }, Array.Empty<int>(), 0, "the 1: no stroke drawn along the figure yet" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Order_and_direction_are_judged_against_the_taught_strokes(string why, FigureOutline figure, Vector2[][] drawn, int[] order, int inOrder, string advice)
    {
        string name = figure == Four ? "4" : figure == One ? "1" : "0";
        var judged = StrokeJudge.Judge(figure, drawn.Select(d => (IReadOnlyList<StrokePoint>)Ink(d)).ToList(), name);
        Assert.True(order.SequenceEqual(judged.DrawnOrder), why);
        Assert.Equal(inOrder, judged.StrokesInOrder);
        Assert.Equal(advice, judged.Advice);
    }
}
