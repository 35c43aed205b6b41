/*
 * Feeds outlines of different shapes to a polygon collider and probes the result with point
 * queries. Each case carries points that must hit, points that must miss and the log text expected
 * for a bad outline, so geometry and error reporting are checked in one run.
 */
using System.Numerics;

namespace StarTrace.Runtime.Tests.Physics2D;

public sealed class PolygonOutlineTests
{
    /// <summary>
    /// Corners run counter-clockwise from (radius, 0), and the first is not repeated at the end.
    /// </summary>
    private static Vector2[] Regular(int corners, float radius) =>
        Enumerable.Range(0, corners).Select(i => new Vector2(MathF.Cos(i * 2f * MathF.PI / corners), MathF.Sin(i * 2f * MathF.PI / corners)) * radius).ToArray();

    /// <summary>
    /// The twelve-corner shape has its edges about 0.966 from the centre, so (0.72, 0.72), at
    /// 1.018, lies outside. The concave one is an L 0.2 thick; (0, 0) sits in its notch but within
    /// its convex hull, so a plain hull would fail. In the crossing case (0, 0.9) lies between the
    /// two lobes yet must hit: the outline is reported, but a collider remains and covers more than
    /// the lobes.
    /// </summary>
    public static TheoryData<string, Vector2[], string?, Vector2[], Vector2[]> Outlines => new()
    {
        { "twelve corners, split into fans", Regular(12, 1f), null,
            new[] { Vector2.Zero, new Vector2(0.95f, 0f), new Vector2(-0.6f, -0.7f), new Vector2(0f, 0.95f), new Vector2(0.5f, -0.8f) },
            new[] { new Vector2(1.01f, 0f), new Vector2(0.72f, 0.72f) } },
        { "concave, clockwise", new[] { new Vector2(-1f, 1f), new Vector2(1f, 1f), new Vector2(1f, -1f), new Vector2(0.8f, -1f), new Vector2(0.8f, 0.8f), new Vector2(-1f, 0.8f) }, null,
            new[] { new Vector2(0f, 0.9f), new Vector2(0.9f, -0.9f) },
            new[] { new Vector2(0f, 0f), new Vector2(-0.9f, -0.9f) } },
        { "two corners", new[] { new Vector2(-1f, -1f), new Vector2(1f, 1f) }, "has no area",
            Array.Empty<Vector2>(), new[] { Vector2.Zero } },
        { "corners in a line", new[] { new Vector2(-1f, 0f), new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(-1f, 0f) }, "has no area",
            Array.Empty<Vector2>(), new[] { Vector2.Zero } },
        { "crossing itself", new[] { new Vector2(-1f, -1f), new Vector2(1f, 1f), new Vector2(1f, -1f), new Vector2(-1f, 1f) }, "crosses itself",
            new[] { new Vector2(0.9f, 0f), new Vector2(0f, 0.9f) }, new[] { new Vector2(1.1f, 0f) } },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void An_outline_is_split_into_pieces_that_cover_it_and_a_broken_one_is_named_in_the_log(
        string situation, Vector2[] outline, string? error, Vector2[] inside, Vector2[] outside)
    {
        using var s = new PhysicsScene();
        s.Polygon("Shape", Vector2.Zero, outline);
        // A good outline must leave no error at all, while a bad one needs a single line holding
        // both the object's name and the reason.
        if (error == null) Assert.Empty(s.Errors);
        else Assert.Contains(s.Errors, e => e.Contains("'Shape'") && e.Contains(error));
        foreach (var p in inside) Assert.True(s.Physics.PickAt(p) != null, $"{situation}: {p} should be inside");
        foreach (var p in outside) Assert.True(s.Physics.PickAt(p) == null, $"{situation}: {p} should be outside");
    }
}
