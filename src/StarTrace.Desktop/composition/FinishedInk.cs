using System.Numerics;
using StarTrace.Game.Activities;
using StarTrace.Runtime;

namespace StarTrace.Desktop.Composition;

/// <summary>
/// The script's ink command: strokes of the game's own stroke template, laid down at once as if drawn and let go,
/// so that a heavy-ink benchmark reaches 100 000 finished segments in a second instead of half an hour of drags. The
/// composition root hands it to the script runner, which knows nothing of the game's strokes.
/// </summary>
internal static class FinishedInk
{
    private const int SegmentsPerStroke = 50;

    /// <summary>Lays <paramref name="segments"/> segments in wandering strokes over the middle of the world; the same strokes every run.</summary>
    public static void Lay(World world, int segments)
    {
        var stroke = world.Templates.TryLoad("Stroke") ?? throw new InvalidOperationException("no Stroke template in the content");
        var random = new Random(7);
        while (segments > 0)
        {
            var line = world.Instantiate(stroke).GetComponent<Line>()!;
            int count = Math.Min(SegmentsPerStroke, segments);
            var at = new Vector2(random.NextSingle() * 12f - 6f, random.NextSingle() * 8f - 4f);
            int made = 0;
            // A point too close to the last one adds no segment; keep going until this stroke has its share.
            for (int guard = 0; guard < count * 10; guard++)
            {
                at += new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 0.6f;
                line.UpdateLine(at);
                made = line.points!.Count - 1;
                if (made >= count) break;
            }
            segments -= Math.Max(1, made);
        }
    }
}
