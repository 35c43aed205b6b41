using System.Numerics;
using StarTrace.Game.Activities;
using StarTrace.Game.Content;
using StarTrace.Runtime;
using StarTrace.Runtime.Physics2D;
using StarTrace.Services.Attempts;

namespace StarTrace.Game.Tracing;

/// <summary>
/// Reads the figure a level scene lays out: the guide of each stroke in the taught order, the dots by their place
/// in the tracing order with their reach, and the fail zones' outlines, all in world units. The level judges its
/// strokes on it and records it with every attempt, so the parents' corner judges on the same figure.
/// </summary>
public static class SceneFigure
{
    /// <param name="strokeStarts">The place of each stroke's first dot; none for a figure without strokes to judge.</param>
    /// <param name="penRadius">Half the pen's width, added to each dot's touch radius for its reach.</param>
    public static FigureOutline Read(World world, IReadOnlyList<int> strokeStarts, float penRadius)
    {
        var figure = new FigureOutline();
        var guide = world.FindByPath(ContentNames.FigureGuidePath);
        if (guide != null)
        {
            foreach (var g in guide.Children)
            {
                var line = g.GetComponent<Runtime.Visuals.LineRenderer>();
                if (line == null || line.PositionCount < 1) continue;
                figure.Strokes.Add(line.Positions.Select(p => Flat(g.TransformPoint(p))).ToArray());
            }
        }
        foreach (var dot in DotsByPlace(world))
        {
            figure.Dots.Add(Flat(dot[0].Object.Position));
            var touch = dot[0].GetComponent<CircleCollider2D>();
            figure.DotReach.Add((touch?.Radius ?? StrokeJudge.DefaultReach - penRadius) + penRadius);
        }
        foreach (int start in strokeStarts)
            if (start >= 0 && start < figure.Dots.Count && (figure.StrokeStarts.Count == 0 || start > figure.StrokeStarts[^1])) figure.StrokeStarts.Add(start);
        foreach (var zone in world.FindComponents<FaliController>())
            if (Outline(zone.Object) is { } outline) figure.Zones.Add(outline);
        return figure;
    }

    /// <summary>The dots of each place in the tracing order, from 0 up to the first place no dot has.</summary>
    public static List<List<PointColider>> DotsByPlace(World world)
    {
        var byPlace = world.FindComponents<PointColider>().GroupBy(p => p.CurrentCounter).ToDictionary(g => g.Key, g => g.ToList());
        var dots = new List<List<PointColider>>();
        for (int place = 0; byPlace.TryGetValue(place, out var here); place++) dots.Add(here);
        return dots;
    }

    private static Vector2[]? Outline(SceneObject zone)
    {
        if (zone.GetComponent<PolygonCollider2D>() is { } polygon)
            return polygon.Points.Select(p => Flat(zone.TransformPoint(new Vector3(p, 0f)))).ToArray();
        if (zone.GetComponent<BoxCollider2D>() is { } box)
        {
            var h = box.Size / 2f;
            return new[] { new Vector2(-h.X, -h.Y), new Vector2(h.X, -h.Y), new Vector2(h.X, h.Y), new Vector2(-h.X, h.Y) }
                .Select(c => Flat(zone.TransformPoint(new Vector3(box.Offset + c, 0f)))).ToArray();
        }
        return null;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
}
