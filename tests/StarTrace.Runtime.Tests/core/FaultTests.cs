/*
 * Checks that an exception thrown by game code stops at the call that raised it. Three routes are
 * covered: component callbacks, click listeners and work posted from another thread. Each test
 * throws on one route, then looks for a log line with the message and for proof that the
 * neighbouring work still ran.
 */
using StarTrace.Runtime.Ui;

namespace StarTrace.Runtime.Tests.Core;

public sealed class FaultTests
{
    public static TheoryData<string, string> Callbacks => new()
    {
        // hooked call, the call name the log line gives
        { "create", "Create" }, { "activate", "Activate" }, { "start", "Start" }, { "frame", "Frame" }, { "deactivate", "Deactivate" }, { "destroyed", "Destroyed" },
    };

    [Theory]
    [MemberData(nameof(Callbacks))]
    public void An_exception_in_a_callback_is_logged_with_object_and_component_and_the_frame_goes_on(string call, string logged)
    {
        var (world, host, log) = Make.World();
        using var _w = world;
        var journal = new List<string>();
        var parent = world.CreateObject("Level");
        var obj = world.CreateObject("Faulty", parent);
        // The hook throws only in the call named by the row, so the probe's other callbacks run
        // normally.
        obj.AddComponent(new Probe { Id = "bad", Journal = journal }.On(call, _ => throw new InvalidOperationException("it broke")));
        world.CreateObject("Neighbour").AddComponent(new Probe { Id = "good", Journal = journal });
        host.Frames(2);
        // The deactivate and destroyed rows need these two steps to fail at all; the third frame
        // then shows the neighbour running on.
        obj.SetActive(false);
        world.Destroy(obj);
        host.Frame();

        // Every failing call is logged (the per-frame one fails in each of the two frames it runs).
        var lines = log.ErrorLines().ToList();
        Assert.Equal(call == "frame" ? 2 : 1, lines.Count);
        Assert.All(lines, line =>
        {
            Assert.Contains(logged, line);
            Assert.Contains("Probe", line);
            Assert.Contains("'Level/Faulty'", line);
            Assert.Contains("it broke", line);
        });
        // The neighbour runs in all three frames, the faulty probe only in the two before it is
        // hidden. Its count of 2 holds in every row, so a throw in create, activate or start does
        // not stop its later frame calls.
        Assert.Equal(3, journal.Count(e => e == "good:frame"));
        Assert.Equal(2, journal.Count(e => e == "bad:frame"));
    }

    [Fact]
    public void An_exception_in_a_click_handler_is_logged_with_the_button_and_the_other_handlers_still_run()
    {
        var (world, host, log) = Make.World();
        using var _w = world;
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var play = world.CreateObject("Play", canvas);
        play.AddComponent(new UiRect { Size = new(200, 100) });
        var button = play.AddComponent<Button>();
        var calls = new List<string>();
        button.Click.AddListener(() => throw new InvalidOperationException("handler broke"));
        button.Click.AddListener(() => calls.Add("second"));

        // The click counts as delivered although the first listener throws; two clicks give two
        // log lines and two "second" entries.
        Assert.True(host.Click("Play"));
        Assert.True(host.Click("Play"));
        Assert.Equal(new[] { "second", "second" }, calls);
        var lines = log.ErrorLines().ToList();
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l =>
        {
            Assert.Contains("Button", l);
            Assert.Contains("'Canvas/Play'", l);
            Assert.Contains("handler broke", l);
        });
    }

    [Fact]
    public void An_exception_in_a_queued_notification_is_logged_and_the_next_one_still_runs()
    {
        var (world, host, log) = Make.World();
        using var _w = world;
        var delivered = new List<int>();
        var worker = new Thread(() =>
        {
            world.Post(() => throw new InvalidOperationException("notice broke"));
            world.Post(() => delivered.Add(world.Time.FrameCount > 0 ? 1 : 0));
        });
        worker.Start();
        // Joining first makes sure both notices are posted, so the empty list shows that they wait
        // for a frame.
        worker.Join();
        Assert.Empty(delivered);
        host.Frame();
        Assert.Equal(new[] { 1 }, delivered);
        Assert.Contains(log.ErrorLines(), l => l.Contains("notice broke"));
    }
}
