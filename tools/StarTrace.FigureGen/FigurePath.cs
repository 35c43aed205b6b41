using System.Numerics;

namespace StarTrace.FigureGen;

/// <summary>One trace point of a figure: where it lies, which stroke it belongs to, how far along that
/// stroke and the way the stroke goes there.</summary>
public readonly record struct TracePoint(Vector2 Position, int Stroke, float Along, Vector2 Heading);

/// <summary>
/// Turns a figure's strokes into polylines and lays its trace points along them.
/// Points are spaced evenly along each stroke, never more than <see cref="MaxGap"/> apart on fresh paper.
/// No point lies on ink drawn earlier (where a stroke crosses itself or another, runs along another, or
/// closes on its start): that ink would trace it the moment its turn came, without the child drawing
/// there. The stretch over such ink gets no dot; the dots either side of it sit right at its edges.
/// No two dots' drawn circles overlap (<see cref="DotSpan"/>): a dot keeps clear of every dot laid before
/// it as it keeps clear of the ink.
/// </summary>
public static class FigurePath
{
    /// <summary>Largest turn between two vertices of a flattened arc.</summary>
    public const float ArcStepDegrees = 5f;

    /// <summary>
    /// How close to earlier ink a dot may not come: a little more than a dot's touch radius plus half a
    /// stroke's collider thickness, so that old ink never reaches a later dot.
    /// </summary>
    public const float Clearance = 0.49f;

    /// <summary>The longest stretch of fresh path between two neighbouring dots of a stroke.</summary>
    public const float MaxGap = 1.0f;

    /// <summary>Step along a stroke at which the stretches lying on earlier ink are found.</summary>
    private const float Probe = 0.01f;

    public static List<Vector2> Flatten(IReadOnlyList<PathPiece> stroke, string source)
    {
        var line = new List<Vector2>();
        foreach (var piece in stroke)
        {
            if ((piece.Line == null) == (piece.Arc == null))
                throw new FigureException($"{source}: each stroke piece is either a \"line\" or an \"arc\"");
            if (piece.Line != null)
            {
                if (piece.Line.Length == 0) throw new FigureException($"{source}: a line piece has no points");
                foreach (var xy in piece.Line) Append(line, Vec.Of(xy, "a line point", source));
            }
            else
            {
                var arc = piece.Arc!;
                var c = Vec.Of(arc.Center, "an arc centre", source);
                var r = Vec.Of(arc.Radii, "an arc's radii", source);
                if (r.X <= 0 || r.Y <= 0 || arc.From == arc.To) throw new FigureException($"{source}: an arc needs positive radii and two different angles");
                int n = (int)MathF.Ceiling(MathF.Abs(arc.To - arc.From) / ArcStepDegrees);
                for (int i = 0; i <= n; i++)
                {
                    float a = (arc.From + (arc.To - arc.From) * i / n) * (MathF.PI / 180f);
                    Append(line, new Vector2(c.X + r.X * MathF.Cos(a), c.Y + r.Y * MathF.Sin(a)));
                }
            }
        }
        if (line.Count < 2) throw new FigureException($"{source}: a stroke needs at least two different points");
        return line;
    }

    private static void Append(List<Vector2> line, Vector2 p)
    {
        var rounded = new Vector2(Round(p.X), Round(p.Y));
        if (line.Count == 0 || line[^1] != rounded) line.Add(rounded);
    }

    /// <summary>Thousandths: what the scene files keep.</summary>
    public static float Round(float v)
    {
        float r = MathF.Round(v * 1000f) / 1000f;
        return r == 0f ? 0f : r;
    }

    public static List<List<Vector2>> Strokes(Figure figure)
    {
        if (figure.Strokes.Count == 0) throw new FigureException($"{figure.Source}: the figure has no strokes");
        return figure.Strokes.Select(s => Flatten(s, figure.Source)).ToList();
    }

    /// <summary>A turn sharper than this (degrees) is a corner, where a stroke always gets a dot.</summary>
    public const float CornerDegrees = 35f;

    /// <summary>The trace points in tracing order.</summary>
    public static List<TracePoint> TracePoints(Figure figure)
    {
        if (figure.Spacing <= Clearance / 2f || figure.Spacing > MaxGap)
            throw new FigureException($"{figure.Source}: spacing {figure.Spacing} must lie above {Clearance / 2f} and at most {MaxGap}");
        var strokes = Strokes(figure);
        var points = new List<TracePoint>();
        for (int k = 0; k < strokes.Count; k++)
        {
            var line = strokes[k];
            var lengths = Cumulative(line);
            var fresh = FreeStretches(strokes, k, lengths, [], [], null);
            // Where the stroke comes back past one of its own dots closer than their circles allow, that dot
            // keeps the later path clear, and the stroke is laid again.
            var own = new List<float>();
            var (stations, free) = LayStroke(strokes, k, lengths, fresh, points, own, figure.Spacing);
            for (int round = 0; round < MaxRelays; round++)
            {
                var at = stations.Select(t => At(line, lengths, t)).ToList();
                int crowded = Enumerable.Range(0, at.Count).FirstOrDefault(i =>
                    !own.Contains(stations[i]) && Enumerable.Range(i + 2, Math.Max(0, at.Count - i - 2)).Any(j => Vector2.Distance(at[i], at[j]) < DotSpan), -1);
                if (crowded < 0) break;
                own.Add(stations[crowded]);
                (stations, free) = LayStroke(strokes, k, lengths, fresh, points, own, figure.Spacing);
            }
            if (stations.Count == 0) throw new FigureException($"{figure.Source}: stroke {k + 1} lies wholly on ink or dots laid before it");
            var kept = Separate(line, lengths, fresh, free, stations, points);
            for (int i = 1; i < kept.Count; i++)
                if (Fresh(fresh, kept[i - 1], kept[i]) > MaxGap + 0.01f)
                    throw new FigureException($"{figure.Source}: dots {points.Count + i} and {points.Count + i + 1} of stroke {k + 1} lie {Fresh(fresh, kept[i - 1], kept[i]):0.00} apart along fresh path");
            foreach (float s in kept)
            {
                var p = At(line, lengths, s);
                points.Add(new TracePoint(new Vector2(Round(p.X), Round(p.Y)), k, s, HeadingAt(line, lengths, s)));
            }
        }
        for (int i = 0; i < points.Count; i++)
            for (int j = 0; j < i; j++)
                if (Vector2.Distance(points[i].Position, points[j].Position) < DotSpan - Pixel)
                    throw new FigureException($"{figure.Source}: dots {j + 1} and {i + 1} would be drawn over each other, at ({points[j].Position.X}, {points[j].Position.Y}) and ({points[i].Position.X}, {points[i].Position.Y})");
        return points;
    }

    /// <summary>How many times a stroke is laid again to keep clear of its own dots.</summary>
    private const int MaxRelays = 8;

    /// <summary>
    /// The stroke's dots stretch by stretch of fresh path, their circles clear of the dots laid before: the
    /// earlier strokes', this stroke's in the stretches before, and the own dots named in <paramref name="own"/>
    /// (places along the stroke) once the stroke has left them.
    /// </summary>
    private static (List<float> Stations, List<(float From, float To)> Free) LayStroke(
        List<List<Vector2>> strokes, int k, float[] lengths, List<(float From, float To)> fresh, List<TracePoint> earlier, List<float> own, float spacing)
    {
        var line = strokes[k];
        var stations = new List<float>();
        var free = new List<(float From, float To)>();
        foreach (var stretch in fresh)
        {
            var laid = earlier.Select(p => p.Position).Concat(stations.Select(t => At(line, lengths, t))).ToList();
            var clear = FreeStretches(strokes, k, lengths, laid, own, stretch);
            free.AddRange(clear);
            Stations(line, lengths, clear, spacing, stations);
        }
        return (stations, free);
    }

    /// <summary>
    /// How far apart two dots' centres must lie so that their drawn circles do not overlap: the level draws
    /// every dot at least 0.64 wide with a ring 1.12 times that round it.
    /// </summary>
    public const float DotSpan = 0.72f;

    /// <summary>One pixel of the 1280×720 design screen (72 to a world unit): the most two circles may overlap.</summary>
    public const float Pixel = 1f / 72f;

    /// <summary>Step and reach of the search for a clear place when a dot would cover another.</summary>
    private const float ShiftStep = 0.02f, ShiftReach = 0.6f;

    /// <summary>
    /// Keeps the stroke's dots from being drawn over one another or over the dots laid before (where the stroke
    /// passes close by earlier ink, or closes a loop): a dot that would is moved along its stretch to the
    /// nearest clear place that keeps the fresh path to its neighbours within <see cref="MaxGap"/>, or left out
    /// where its neighbours stay close enough without it.
    /// </summary>
    private static List<float> Separate(List<Vector2> line, float[] lengths, List<(float From, float To)> fresh, List<(float From, float To)> free, List<float> stations, List<TracePoint> earlier)
    {
        var kept = new List<float>();
        var placed = earlier.Select(p => p.Position).ToList();
        bool Clear(float s) { var p = At(line, lengths, s); return placed.All(q => Vector2.Distance(p, q) >= DotSpan); }
        for (int i = 0; i < stations.Count; i++)
        {
            float s = stations[i];
            float? next = i + 1 < stations.Count ? stations[i + 1] : null;
            float? prev = kept.Count > 0 ? kept[^1] : null;
            bool Fits(float c) =>
                (prev is not { } a || Fresh(fresh, a, c) <= MaxGap) && (next is not { } b || Fresh(fresh, c, b) <= MaxGap);
            float? at = Clear(s) ? s : null;
            if (at == null)
            {
                var (from, to) = free.FirstOrDefault(f => f.From <= s + 1e-4f && s - 1e-4f <= f.To, (From: s, To: s));
                for (float d = ShiftStep; d <= ShiftReach && at == null; d += ShiftStep)
                    foreach (float c in new[] { s + d, s - d })
                        if (c >= from && c <= to && (prev is not { } a || c > a) && Clear(c) && Fits(c) &&
                            stations.Skip(i + 1).All(b => Vector2.Distance(At(line, lengths, c), At(line, lengths, b)) >= DotSpan)) { at = c; break; }
            }
            // Left out, the dot's neighbours must still lie close enough along fresh path; a stroke keeps one
            // dot at least. Where neither helps the dot stays, and the figure is refused below.
            bool canGo = (prev, next) switch
            {
                (null, null) => false,
                ({ } a, { } b) => Fresh(fresh, a, b) <= MaxGap,
                ({ } a, null) => Fresh(fresh, a, lengths[^1]) <= MaxGap,
                _ => true,
            };
            if (at == null && canGo) continue;
            kept.Add(at ?? s);
            placed.Add(At(line, lengths, at ?? s));
        }
        return kept;
    }

    /// <summary>How much of the stroke between two places along it lies on fresh paper, in its free stretches.</summary>
    private static float Fresh(List<(float From, float To)> free, float a, float b) =>
        free.Sum(f => MathF.Max(0f, MathF.Min(b, f.To) - MathF.Max(a, f.From)));

    /// <summary>
    /// The stretches of stroke k (from, to along it) that lie clear of ink drawn before: all of the earlier
    /// strokes, and the stroke's own ink that it has left and come back to (a loop closing, a crossing, a
    /// line drawn back over itself). The ink leading up to a point without leaving it is meant to touch it.
    /// </summary>
    private static List<(float From, float To)> FreeStretches(List<List<Vector2>> strokes, int k, float[] lengths, List<Vector2> laid, List<float> own, (float From, float To)? within)
    {
        var ownAt = own.Select(t => At(strokes[k], lengths, t)).ToList();
        var leftOwn = new bool[own.Count];
        var line = strokes[k];
        float total = lengths[^1];
        int n = Math.Max(1, (int)MathF.Ceiling(total / Probe));
        var probes = new Vector2[n + 1];
        for (int i = 0; i <= n; i++) probes[i] = At(line, lengths, total * i / n);
        var stretches = new List<(float, float)>();
        float? openedAt = null;
        for (int i = 0; i <= n; i++)
        {
            float s = total * i / n;
            bool inside = within is not { } w || (s >= w.From - 1e-4f && s <= w.To + 1e-4f);
            bool nearOwn = false;
            for (int b = 0; b < own.Count; b++)
            {
                float d = Vector2.Distance(ownAt[b], probes[i]);
                if (s > own[b] && d > DotSpan) leftOwn[b] = true;
                nearOwn |= leftOwn[b] && d < DotSpan;
            }
            bool clear = inside && !nearOwn && !OnEarlierInk(probes, i, strokes, k) && laid.All(d => Vector2.Distance(d, probes[i]) >= DotSpan);
            if (clear && openedAt == null) openedAt = s;
            if (!clear && openedAt is { } from)
            {
                // The stretch ends one probe before the ink, so that its end dot keeps clear of it.
                float to = total * (i - 1) / n;
                if (to - from >= MinRun) stretches.Add((from, to));
                openedAt = null;
            }
        }
        if (openedAt is { } last && total - last >= MinRun) stretches.Add((last, total));
        return stretches;
    }

    private static bool OnEarlierInk(Vector2[] probes, int i, List<List<Vector2>> strokes, int k)
    {
        var p = probes[i];
        for (int j = 0; j < k; j++)
            if (DistanceToPolyline(p, strokes[j], strokes[j].Count) < Clearance) return true;
        float c2 = Clearance * Clearance;
        bool left = false;
        for (int j = i - 1; j >= 0; j--)
        {
            float d2 = Vector2.DistanceSquared(p, probes[j]);
            if (!left) left = d2 > c2;
            else if (d2 < c2) return true;
        }
        return false;
    }

    /// <summary>
    /// Where along the stroke the dots go: at both ends of every free stretch, at every corner, and evenly
    /// between them, never further apart than <see cref="MaxGap"/>, so that a sharp turn neither crowds two
    /// dots together nor cuts its own corner.
    /// </summary>
    private static void Stations(List<Vector2> line, float[] lengths, List<(float From, float To)> free, float spacing, List<float> stations)
    {
        var corners = new List<float>();
        float cosCorner = MathF.Cos(CornerDegrees * MathF.PI / 180f);
        for (int i = 1; i + 1 < line.Count; i++)
        {
            var a = Vector2.Normalize(line[i] - line[i - 1]);
            var b = Vector2.Normalize(line[i + 1] - line[i]);
            if (Vector2.Dot(a, b) < cosCorner) corners.Add(lengths[i]);
        }
        float total = lengths[^1];
        foreach (var (from, end) in free)
        {
            // A corner just before the stretch ends on ink ends the stretch instead, so that it keeps its dot.
            float to = corners.Where(c => c > from && c < end && end - c < DotSpan && end < total).DefaultIfEmpty(end).Min();
            // A corner that leaves a run on either side no even row of dots fits (neighbours at least
            // DotSpan and at most MaxGap apart) goes: the dots then run evenly past it.
            var breaks = new List<float> { from };
            breaks.AddRange(corners.Where(c => c > from && c < to));
            breaks.Add(to);
            bool Fits(float a, float b) => Intervals(line, lengths, a, b, spacing) != null;
            // Removing a corner merges two runs, so the corner before it is weighed again.
            for (int r = 1; r + 1 < breaks.Count;)
                if (!Fits(breaks[r - 1], breaks[r]) || !Fits(breaks[r], breaks[r + 1])) { breaks.RemoveAt(r); r = Math.Max(1, r - 1); }
                else r++;
            // Across a sliver of ink the dots either side would crowd together: the earlier one goes.
            if (stations.Count > 1 && from - stations[^1] < MinRun) stations.RemoveAt(stations.Count - 1);
            float run = to - from;
            if (breaks.Count == 2 && !Fits(from, to))
            {
                // No even row fits the stretch: dots MaxGap apart from its fixed end, the rest of it left
                // bare at the end that borders ink or ends the stroke. A stroke keeps its own start.
                int gaps = (int)MathF.Floor(run / RowGap);
                float bare = run - gaps * RowGap;
                // A lone dot goes to the end nearest the rest of the stroke, keeping the gap across the ink short.
                float first = gaps == 0 && from <= 0f && to < total ? to
                    : from <= 0f ? from : to >= total ? from : from + bare / 2f;
                for (int i = 0; i <= gaps; i++) stations.Add(first + i * RowGap);
                continue;
            }
            stations.Add(from);
            for (int r = 0; r + 1 < breaks.Count; r++)
            {
                float start = breaks[r], length = breaks[r + 1] - start;
                int intervals = Intervals(line, lengths, start, breaks[r + 1], spacing) ?? (int)MathF.Ceiling(length / MaxGap - 1e-4f);
                for (int i = 1; i <= intervals; i++) stations.Add(start + length * i / intervals);
            }
        }
    }

    /// <summary>The gap of a row that no even spacing fits: a hair under <see cref="MaxGap"/>.</summary>
    private const float RowGap = MaxGap - 0.02f;

    /// <summary>
    /// How many even gaps the run from <paramref name="start"/> to <paramref name="end"/> along the stroke takes:
    /// as near the spacing as may be, no gap longer than <see cref="MaxGap"/> and no two neighbours' circles
    /// overlapping (on a curve the chord is shorter than the arc); none when no count does both.
    /// </summary>
    private static int? Intervals(List<Vector2> line, float[] lengths, float start, float end, float spacing)
    {
        float length = end - start;
        int fewest = Math.Max(1, (int)MathF.Ceiling(length / MaxGap - 1e-4f)), most = (int)MathF.Floor(length / DotSpan);
        bool Apart(int n) => Enumerable.Range(1, n).All(i =>
            Vector2.Distance(At(line, lengths, start + length * (i - 1) / n), At(line, lengths, start + length * i / n)) >= DotSpan - Pixel);
        return Enumerable.Range(fewest, Math.Max(0, most - fewest + 1))
            .OrderBy(n => MathF.Abs(length / n - spacing))
            .Cast<int?>()
            .FirstOrDefault(n => Apart(n!.Value));
    }

    /// <summary>The shortest run between two dots of a stroke; a sliver of free path shorter than this gets none.</summary>
    private const float MinRun = 0.5f;

    /// <summary>The unit direction the stroke goes at distance s along it.</summary>
    public static Vector2 HeadingAt(IReadOnlyList<Vector2> line, float[] lengths, float s)
    {
        float total = lengths[^1];
        var a = At(line, lengths, Math.Clamp(s - 0.2f, 0f, total));
        var b = At(line, lengths, Math.Clamp(s + 0.2f, 0f, total));
        return a == b ? Vector2.UnitX : Vector2.Normalize(b - a);
    }

    public static float[] Cumulative(IReadOnlyList<Vector2> line)
    {
        var l = new float[line.Count];
        for (int i = 1; i < line.Count; i++) l[i] = l[i - 1] + Vector2.Distance(line[i - 1], line[i]);
        return l;
    }

    /// <summary>The point at arc length <paramref name="s"/> along a polyline with the given cumulative lengths.</summary>
    public static Vector2 At(IReadOnlyList<Vector2> line, float[] lengths, float s)
    {
        for (int i = 1; i < line.Count; i++)
        {
            if (s > lengths[i] && i < line.Count - 1) continue;
            float seg = lengths[i] - lengths[i - 1];
            float t = seg <= 0f ? 0f : Math.Clamp((s - lengths[i - 1]) / seg, 0f, 1f);
            return Vector2.Lerp(line[i - 1], line[i], t);
        }
        return line[^1];
    }

    public static float DistanceToPolyline(Vector2 p, IReadOnlyList<Vector2> line, int count)
    {
        if (count == 1) return Vector2.Distance(p, line[0]);
        float best = float.PositiveInfinity;
        for (int i = 0; i + 1 < count; i++) best = MathF.Min(best, DistanceToSegment(p, line[i], line[i + 1]));
        return best;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
