using System.Numerics;

namespace StarTrace.Game.Tests.Content;

/// <summary>
/// Children who cover the page instead of writing the figure: each gives the strokes it would draw, from the
/// drawing area, the figure's guide strokes and its first dot.
/// </summary>
public static class Scribblers
{
    /// <summary>One way of scribbling; <see cref="FromTheStart"/> ones begin on the figure's first dot.</summary>
    public sealed record Scribbler(string Name, bool FromTheStart, Func<Page, List<IReadOnlyList<Vector2>>> Strokes)
    {
        public override string ToString() => Name;
    }

    /// <summary>What a scribbler sees: the drawing area (left, right, bottom, top), the figure's strokes, its first dot.</summary>
    public sealed record Page(float[] Area, List<List<Vector2>> Guides, Vector2 FirstDot)
    {
        public (Vector2 Min, Vector2 Max) Box(float margin)
        {
            var all = Guides.SelectMany(g => g).ToList();
            var min = all.Aggregate(Vector2.Min) - new Vector2(margin);
            var max = all.Aggregate(Vector2.Max) + new Vector2(margin);
            return (Clamp(min), Clamp(max));
        }

        /// <summary>Pointer positions just inside the area, where the drawing sees them.</summary>
        public Vector2 Clamp(Vector2 p) =>
            new(Math.Clamp(p.X, Area[0] + 0.05f, Area[1] - 0.05f), Math.Clamp(p.Y, Area[2] + 0.05f, Area[3] - 0.05f));
    }

    public static readonly Scribbler[] All =
    {
        new("a zig-zag over the whole page", false, page =>
        {
            var a = page.Area;
            return One(Rows(new Vector2(a[0] + 0.2f, a[2] + 0.2f), new Vector2(a[1] - 0.2f, a[3] - 0.2f), 0.5f), 0.5f);
        }),
        new("a spiral closing in on the figure", false, page =>
        {
            var (min, max) = page.Box(0.5f);
            var centre = (min + max) / 2f;
            float r = Vector2.Distance(min, max) / 2f;
            var path = new List<Vector2>();
            for (float turn = 0f; r > 0.05f; turn += 0.05f, r -= 0.35f * 0.05f)
                path.Add(page.Clamp(centre + r * new Vector2(MathF.Cos(turn * MathF.Tau), MathF.Sin(turn * MathF.Tau))));
            return One(path, 0.3f);
        }),
        new("random strokes all over", false, page =>
        {
            var rng = new Random(19);
            var a = page.Area;
            var strokes = new List<IReadOnlyList<Vector2>>();
            for (int s = 0; s < 25; s++)
            {
                var p = new Vector2(a[0] + (float)rng.NextDouble() * (a[1] - a[0]), a[2] + (float)rng.NextDouble() * (a[3] - a[2]));
                float heading = (float)rng.NextDouble() * MathF.Tau;
                var path = new List<Vector2> { page.Clamp(p) };
                for (int i = 0; i < 14; i++)
                {
                    heading += ((float)rng.NextDouble() - 0.5f) * 2f;
                    p = page.Clamp(p + 0.3f * new Vector2(MathF.Cos(heading), MathF.Sin(heading)));
                    path.Add(p);
                }
                strokes.Add(path);
            }
            return strokes;
        }),
        new("colouring the whole figure in", false, page =>
        {
            var (min, max) = page.Box(0.5f);
            return One(Rows(min, max, 0.35f), 0.25f);
        }),
        new("colouring the whole figure in from its green start", true, page =>
        {
            var (min, max) = page.Box(1.5f);
            return One(new[] { page.FirstDot }.Concat(Rows(min, max, 0.35f)).ToList(), 0.25f);
        }),
    };

    /// <summary>Back and forth across the box, from its top left corner down, <paramref name="gap"/> apart.</summary>
    private static List<Vector2> Rows(Vector2 min, Vector2 max, float gap)
    {
        var path = new List<Vector2>();
        bool right = true;
        for (float y = max.Y; y >= min.Y; y -= gap, right = !right)
        {
            path.Add(new Vector2(right ? min.X : max.X, y));
            path.Add(new Vector2(right ? max.X : min.X, y));
        }
        return path;
    }

    private static List<IReadOnlyList<Vector2>> One(List<Vector2> path, float step) =>
        new() { MachinePlayer.Walk(path, step, 0f) };
}
