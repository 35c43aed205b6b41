using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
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
}
