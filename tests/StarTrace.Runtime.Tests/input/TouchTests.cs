/*
 * Feeds touch points and mouse input to a world between frames and compares the touches seen after
 * each frame. The steps build on one another, because a finger's phase depends on the frame
 * before.
 */
using System.Numerics;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Input;

namespace StarTrace.Runtime.Tests.Input;

public sealed class TouchTests
{
    /// <summary>
    /// Only X is printed, so the test data moves fingers along that axis alone.
    /// </summary>
    private static string Seen(InputState input) =>
        string.Join(" ", input.Touches.Select(t => $"{t.Id}:{t.Phase}@{t.Position.X}"));

    [Fact]
    public void Fingers_follow_the_mouse_finger_with_their_phases_frame_by_frame()
    {
        using var world = new World();
        var host = new HeadlessHost(world);
        var input = world.Input;
        // Touch point n appears with id n + 1, as id 0 is the mouse finger. A point missing from
        // the latest look ends at its last position, as in "5:Ended@50".
        var frames = new (Action Feed, string Expected)[]
        {
            (() => { input.BeginTouchPoints(); input.TouchPoint(0, new Vector2(10, 0)); }, "1:Began@10"),
            (() => { input.BeginTouchPoints(); input.TouchPoint(0, new Vector2(10, 0)); input.TouchPoint(4, new Vector2(50, 0)); }, "1:Stationary@10 5:Began@50"),
            (() =>
            {
                // Several looks between two frames: the last one counts.
                input.BeginTouchPoints(); input.TouchPoint(0, new Vector2(11, 0)); input.TouchPoint(4, new Vector2(50, 0));
                input.BeginTouchPoints(); input.TouchPoint(0, new Vector2(12, 0));
                input.PointerMove(new Vector2(300, 0)); input.PointerDown();
            }, "0:Began@300 1:Moved@12 5:Ended@50"),
            (() => input.BeginTouchPoints(), "0:Stationary@300 1:Ended@12"),
            (() => { }, "0:Stationary@300"),
        };
        foreach (var (feed, expected) in frames)
        {
            feed();
            host.Frame();
            Assert.Equal(expected, Seen(input));
        }
    }
}
