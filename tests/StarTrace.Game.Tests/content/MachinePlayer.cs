using System.Numerics;

namespace StarTrace.Game.Tests.Content;

/// <summary>Where a child's finger goes, frame by frame, when it draws along a path.</summary>
public static class MachinePlayer
{
    /// <summary>Length of one wave of the wobble along the path.</summary>
    public const float WobbleWave = 1.3f;

    /// <summary>
    /// Pointer positions along the path, at most <paramref name="step"/> apart and passing every corner,
    /// swung <paramref name="wobble"/> to either side of it in a wave.
    /// </summary>
    public static List<Vector2> Walk(IReadOnlyList<Vector2> path, float step, float wobble)
    {
        // A path that goes nowhere (the dot of an i) is a tap.
        if (path.All(p => p == path[0])) return new List<Vector2> { path[0] };
        var at = new List<(float S, Vector2 P, Vector2 Heading)>();
        float s = 0f;
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var a = path[i];
            var b = path[i + 1];
            float len = Vector2.Distance(a, b);
            if (len <= 0f) continue;
            var d = (b - a) / len;
            int n = Math.Max(1, (int)MathF.Ceiling(len / step));
            for (int k = at.Count == 0 ? 0 : 1; k <= n; k++) at.Add((s + len * k / n, Vector2.Lerp(a, b, (float)k / n), d));
            s += len;
        }
        // Neighbouring vertices of a flattened arc lie closer than a step: keep only those a step apart, and corners.
        var walk = new List<Vector2>();
        float lastS = float.NegativeInfinity;
        for (int i = 0; i < at.Count; i++)
        {
            bool corner = i + 1 < at.Count && Vector2.Dot(at[i].Heading, at[i + 1].Heading) < MathF.Cos(20f * MathF.PI / 180f);
            bool keep = i == 0 || i == at.Count - 1 || corner || at[i + 1].S - lastS > step;
            if (!keep) continue;
            var normal = new Vector2(-at[i].Heading.Y, at[i].Heading.X);
            walk.Add(at[i].P + normal * (wobble * MathF.Sin(2f * MathF.PI * at[i].S / WobbleWave)));
            lastS = at[i].S;
        }
        return walk;
    }
}
