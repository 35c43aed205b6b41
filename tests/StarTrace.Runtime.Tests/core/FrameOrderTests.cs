using StarTrace.Runtime;
using System.Numerics;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Input;
using StarTrace.Runtime.Sequences;

namespace StarTrace.Runtime.Tests.Core;

public sealed class FrameOrderTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        public string Id = "";
        protected override void OnCreate() => Calls.Add(Id + ":create");
        protected override void OnActivate() => Calls.Add(Id + ":activate");
        protected override void OnStart() => Calls.Add(Id + ":start");
        protected override void OnFrame() => Calls.Add(Id + ":frame");
        protected override void OnDeactivate() => Calls.Add(Id + ":deactivate");
    }

    private sealed class Stepper : Component
    {
        public readonly List<string> Seen = new();
        public IEnumerator<Wait> Steps()
        {
            Seen.Add($"first@{World.Time.FrameCount}");
            yield return Wait.EndOfFrame;
            Seen.Add($"eof@{World.Time.FrameCount}");
            yield return Wait.NextFrame;
            Seen.Add($"next@{World.Time.FrameCount}");
            yield return Wait.Seconds(0.5f);
            Seen.Add($"sec@{World.Time.FrameCount}");
        }
        protected override void OnFrame() => Seen.Add($"frame@{World.Time.FrameCount}");
    }

    [Fact]
    public void Creation_comes_before_start_and_start_before_the_first_frame_call()
    {
        using var world = new World();
        var host = new HeadlessHost(world);
        var rec = new Recorder { Id = "a" };
        var obj = world.CreateObject("A");
        obj.AddComponent(rec);
        Assert.Equal(new[] { "a:create", "a:activate" }, rec.Calls);
        host.Frames(2);
        Assert.Equal(new[] { "a:create", "a:activate", "a:start", "a:frame", "a:frame" }, rec.Calls);
        obj.SetActive(false);
        obj.SetActive(true);
        host.Frame();
        Assert.Equal(new[] { "a:create", "a:activate", "a:start", "a:frame", "a:frame", "a:deactivate", "a:activate", "a:frame" }, rec.Calls);
    }

    [Fact]
    public void Sequences_run_their_first_step_at_once_and_interleave_with_frames()
    {
        using var world = new World();
        var host = new HeadlessHost(world, 0.1f);
        var s = world.CreateObject("S").AddComponent<Stepper>();
        host.Frame(); // frame 1: starts the component
        s.StartSequence(s.Steps());
        Assert.Equal("first@1", s.Seen[^1]);
        host.Frames(8);
        Assert.Equal(new[] { "frame@1", "first@1", "frame@2", "eof@2", "frame@3", "next@3", "frame@4", "frame@5", "frame@6", "frame@7", "frame@8", "sec@8", "frame@9" }, s.Seen);
    }

    private sealed class ZeroWait : Component
    {
        public readonly List<long> Resumed = new();
        public IEnumerator<Wait> Steps()
        {
            yield return Wait.Seconds(0f);
            Resumed.Add(World.Time.FrameCount);
        }
        protected override void OnFrame()
        {
            if (World.Time.FrameCount == 2) StartSequence(Steps());
        }
    }

    [Fact]
    public void A_zero_second_wait_still_waits_for_the_next_frame()
    {
        using var world = new World();
        var host = new HeadlessHost(world);
        var z = world.CreateObject("Z").AddComponent<ZeroWait>();
        host.Frames(4);
        Assert.Equal(new long[] { 3 }, z.Resumed);
    }

    private sealed class Cover : IScreenOverlay
    {
        public bool Covering;
        public readonly List<string> Seen = new();
        public bool CoversWorld => Covering;

        public bool Update(float realSeconds, InputState input)
        {
            Seen.Add($"{realSeconds:0.00} down={input.GetPointerDown(0)}");
            return false;
        }

        public Ui.RectF? FindControl(string name) => null;
    }

    private sealed class Watcher : Component
    {
        public readonly List<string> Seen = new();
        protected override void OnFrame() => Seen.Add($"down={World.Input.GetPointerDown(0)} dt={World.Time.DeltaTime:0.00}");
    }

    [Fact]
    public void A_covering_overlay_sees_the_input_first_and_the_world_gets_none_and_no_time_while_posted_work_still_runs()
    {
        using var world = new World();
        var host = new HeadlessHost(world, 0.05f);
        var cover = new Cover { Covering = true };
        world.Services.Add<IScreenOverlay>(cover);
        var watcher = world.CreateObject("W").AddComponent<Watcher>();
        int posted = 0;
        world.Post(() => posted++);

        host.Press(new Vector2(10, 10));
        double covered = world.Time.Time;
        cover.Covering = false;
        host.Release();
        host.Press(new Vector2(10, 10));

        Assert.Equal(1, posted);
        Assert.Equal(0.0, covered);
        Assert.Equal(new[] { "0.05 down=True", "0.05 down=False", "0.05 down=True" }, cover.Seen);
        Assert.Equal(new[] { "down=False dt=0.00", "down=False dt=0.05", "down=True dt=0.05" }, watcher.Seen);
    }
}
