/*
 * Checks that pointer events queued between frames are spread over as many frames as their presses
 * and releases need. Each test fills a queue, and Frames plays it into a headless world and
 * returns one line per frame to compare.
 */
using System.Numerics;
using StarTrace.Desktop.Input;
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;

namespace StarTrace.Desktop.Tests.Input;

public sealed class PointerQueueTests
{
    private static readonly Vector2 A = new(100, 100), B = new(300, 200), C = new(500, 400);

    /// <summary>Runs frames until the queue is empty; each frame reads as "down@x,y", "up@x,y" or "move@x,y".</summary>
    private static List<string> Frames(Action<PointerQueue> fill)
    {
        var queue = new PointerQueue();
        fill(queue);
        using var world = new World();
        var host = new HeadlessHost(world);
        var seen = new List<string>();
        // The loop relies on each delivery taking something off the queue; an empty queue gives no
        // frames.
        while (queue.Count > 0)
        {
            // Delivery comes before the frame, so that the frame run next is the one that sees the
            // edge.
            queue.DeliverFrame(world.Input);
            host.Frame();
            var i = world.Input;
            // "down+up" is never expected: it would show that a press and its release had been
            // merged into one frame.
            string what = (i.GetPointerDown(0), i.GetPointerUp(0)) switch
            {
                (true, true) => "down+up",
                (true, false) => "down",
                (false, true) => "up",
                _ => "move",
            };
            seen.Add($"{what}@{i.PointerPosition.X},{i.PointerPosition.Y}");
        }
        return seen;
    }

    [Fact]
    public void A_press_and_its_release_between_two_frames_take_effect_in_two_frames_each_where_it_happened()
    {
        // A move shares a frame with the edge that follows it, so five events make three frames;
        // the last move has no edge after it and gets its own.
        var frames = Frames(q =>
        {
            q.Move(A);
            q.Down(0);
            q.Move(B);
            q.Up(0);
            q.Move(C);
        });
        Assert.Equal(["down@100,100", "up@300,200", "move@500,400"], frames);
    }

    [Fact]
    public void Two_quick_taps_are_four_edges_in_order_and_moves_alone_only_keep_their_last_position()
    {
        Assert.Equal(["down@100,100", "up@100,100", "down@300,200", "up@300,200"], Frames(q =>
        {
            q.Move(A);
            q.Down(0);
            q.Up(0);
            q.Move(B);
            q.Down(0);
            q.Up(0);
        }));
        // With no edge between them, three moves collapse into one frame at C.
        Assert.Equal(["move@500,400"], Frames(q =>
        {
            q.Move(A);
            q.Move(B);
            q.Move(C);
        }));
    }
}
