/*
 * Checks the order in which a world calls its components, resumes their sequences and runs queued
 * work within a frame. Each test builds a fresh World, has a HeadlessHost or its loop run a set
 * number of frames, and then compares the list that small nested components and fakes filled as
 * they were called. Lists are compared whole, so a call that is missing, doubled or out of place
 * fails the test. A journal shared between objects has to be set before its component is attached,
 * because OnCreate runs during AddComponent.
 */
using System.Numerics;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Input;
using StarTrace.Runtime.Physics2D;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Sequences;
using StarTrace.Runtime.Ui;

namespace StarTrace.Runtime.Tests.Core;

public sealed class FrameOrderTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Prefixes each entry, so it has to be set before the component is attached: OnCreate
        /// already uses it.
        /// </summary>
        public string Id = "";
        protected override void OnCreate() => Calls.Add(Id + ":create");
        protected override void OnActivate() => Calls.Add(Id + ":activate");
        protected override void OnStart() => Calls.Add(Id + ":start");
        protected override void OnFrame() => Calls.Add(Id + ":frame");
        protected override void OnDeactivate() => Calls.Add(Id + ":deactivate");
    }

    /// <summary>
    /// Notes the frame number at each sequence step beside its own frame calls, so one list shows
    /// in which frame a wait ends and on which side of the frame call it resumes.
    /// </summary>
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

    /// <summary>
    /// Attaching creates and activates at once, while start waits for the first frame and comes
    /// just before that frame's call. Switching the object off and on between frames is still
    /// reported as a deactivate and an activate, but start is not repeated.
    /// </summary>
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

    /// <summary>
    /// At 0.1 seconds a frame, the end-of-frame wait begun after frame 1 ends late in frame 2, the
    /// next-frame wait ends in frame 3, and the half second begun there takes five more frames, to
    /// frame 8. Each resume is listed after its frame's own call.
    /// </summary>
    [Fact]
    public void Sequences_run_their_first_step_at_once_and_interleave_with_frames()
    {
        using var world = new World();
        var host = new HeadlessHost(world, 0.1f);
        var s = world.CreateObject("S").AddComponent<Stepper>();
        host.Frame(); // frame 1: starts the component
        // Runs the sequence up to its first yield before returning, so the step still reads frame
        // 1 although that frame is over.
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
            // Starting inside the frame call matters: timed waits resume later in the same frame,
            // so a wait of zero could end in frame 2 if nothing held it back to frame 3.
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

        public RectF? FindControl(string name) => null;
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

        // Press and Release run one frame each, which is why three calls give three entries in
        // both lists.
        host.Press(new Vector2(10, 10));
        // Read after the covered frame only: 0.05 real seconds have passed for the overlay, yet
        // world time is still zero.
        double covered = world.Time.Time;
        cover.Covering = false;
        host.Release();
        host.Press(new Vector2(10, 10));

        Assert.Equal(1, posted);
        Assert.Equal(0.0, covered);
        Assert.Equal(new[] { "0.05 down=True", "0.05 down=False", "0.05 down=True" }, cover.Seen);
        // The watcher's frame call still comes while it is covered, but with no pointer press and
        // a zero time step. The second press, made after uncovering, reaches both the overlay and
        // the watcher.
        Assert.Equal(new[] { "down=False dt=0.00", "down=False dt=0.05", "down=True dt=0.05" }, watcher.Seen);
    }

    /// <summary>Writes into the journal whatever it is given lines for; the frame director also does the frame's work.</summary>
    private sealed class Entry : Component
    {
        public List<string> Journal = null!;
        /// <summary>
        /// A null line keeps that callback silent, so each object writes only about the step it was
        /// placed to show.
        /// </summary>
        public string? AtCreate, AtStart, AtOverlap, AtPress, AtDestroy;
        public Action<Entry>? AtFrame;

        protected override void OnCreate() { if (AtCreate != null) Journal.Add(AtCreate); }
        protected override void OnStart() { if (AtStart != null) Journal.Add(AtStart); }
        protected override void OnFrame() => AtFrame?.Invoke(this);
        protected override void OnOverlap2D(Collider2D other) { if (AtOverlap != null) Journal.Add(AtOverlap); }
        protected override void OnPointerPress() { if (AtPress != null) Journal.Add(AtPress); }
        protected override void OnDestroyed() { if (AtDestroy != null) Journal.Add(AtDestroy); }
    }

    private sealed class JournalRenderer(List<string> journal) : IFrameRenderer
    {
        public void Render(World world) => journal.Add("render");
    }

    /// <summary>
    /// The world objects are the same in both cases; only the button's being active differs. With
    /// the button over the target, the click replaces the world press in the journal, so the target
    /// must not receive the same press as well.
    /// </summary>
    [Theory]
    [InlineData(false, "world press")]
    [InlineData(true, "button click")]
    public void One_frame_runs_its_ten_steps_in_order(bool buttonOverTarget, string pointerStep)
    {
        var journal = new List<string>();
        var source = new MemorySceneSource();
        using var world = new World(source);
        world.Physics2D = new AetherPhysics2D(world);
        // One frame lasts exactly one fixed step, so the frame under test has a physics step to
        // run and the overlap is written once.
        var host = new HeadlessHost(world, FrameLoop.FixedStep);
        Entry Add(string name, Vector2 at, Entry entry)
        {
            var o = world.CreateObject(name);
            o.LocalPosition = new Vector3(at, 0f);
            // Must come before AddComponent, which may already write to the journal through
            // OnCreate.
            entry.Journal = journal;
            return (Entry)o.AddComponent(entry);
        }

        // A still box under the pointer, overlapped by a still trigger; a button over the same point, or none.
        var target = Add("Target", Vector2.Zero, new Entry { AtPress = "world press" });
        // The box spans x from -2 to 2 and the trigger circle from 0.5 to 2.5, so they overlap.
        // The pointer at x = -1.5 is inside the box but clear of the circle, so the press can only
        // be the target's.
        target.Object.AddComponent(new BoxCollider2D { Size = new Vector2(4f, 4f) });
        var trigger = Add("Trigger", new Vector2(1.5f, 0f), new Entry { AtOverlap = "physics overlap" });
        trigger.Object.AddComponent(new CircleCollider2D { Radius = 1f, IsTrigger = true });
        var pointer = DesignScreen.DefaultWorldToScreen(new Vector2(-1.5f, 0f));
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = world.CreateObject("Button", canvas);
        // The canvas child is placed relative to the middle of the design screen, so half the
        // screen size is taken off to put the button right under the pointer.
        button.LocalPosition = new Vector3(pointer - DesignScreen.Size / 2f, 0f);
        button.AddComponent<UiRect>();
        button.AddComponent<Button>().Click.AddListener(() => journal.Add("button click"));
        button.SetActive(buttonOverTarget);
        var doomed = world.CreateObject("Doomed");
        // Kept across loads so that the load itself would not remove it. If it is gone from the
        // roots when the new scene is created, the sweep of destroyed objects must have run first.
        world.KeepAcrossLoads(doomed);
        var director = Add("Director", Vector2.Zero, new Entry());
        // Lets the objects made so far start and settle; whatever they write is cleared before the
        // frame that counts.
        host.Frame();

        // Set up between frames: what each step of the next frame finds to do.
        journal.Clear();
        world.Post(() => journal.Add($"posted, pointer down {world.Input.GetPointerDown(0)}"));
        Add("Newcomer", new Vector2(0f, 20f), new Entry { AtStart = "start" });
        // The first step runs here, between frames, and stops at the wait, so the resume falls in
        // the coming frame, after its frame calls.
        director.StartSequence(Resume());
        IEnumerator<Wait> Resume()
        {
            yield return Wait.NextFrame;
            journal.Add("timed resume");
        }
        // The delay has to run out within the single frame under test, or the line would be
        // missing from the journal.
        world.Destroy(Add("Delayed", new Vector2(0f, 30f), new Entry { AtDestroy = "delayed destroy" }), 0.01f);
        // Set only after the settling frame, so this work is done once. The destroy and the load
        // are asked for in the middle of the frame but take effect at its end, after the render
        // and the end-of-frame work.
        director.AtFrame = d =>
        {
            journal.Add("frame call");
            d.StartSequence(EndOfFrame());
            world.RunAtEndOfFrame(() => journal.Add("end-of-frame work"));
            world.Destroy(doomed);
            world.Scenes.Load("next");
        };
        IEnumerator<Wait> EndOfFrame()
        {
            yield return Wait.EndOfFrame;
            journal.Add("end-of-frame resume");
        }
        source.AddScene("next", () => new SceneBlueprint
        {
            Name = "next",
            Roots =
            [
                new Blueprint
                {
                    Name = "Arrived",
                    Components =
                    {
                        new ComponentBlueprint
                        {
                            // Built while the scene loads, so the text records whether the doomed
                            // object was still among the roots at that moment.
                            Kind = typeof(Entry),
                            Create = () => new Entry { Journal = journal, AtCreate = $"load, destroyed object swept {!world.Roots.Contains(doomed)}" },
                        },
                    },
                },
            ],
        });
        // Move, press and release all arrive before the same frame, which gives the button a whole
        // click. The posted work runs first and already sees the pointer down, so input is taken
        // in before it.
        world.Input.PointerMove(pointer);
        world.Input.PointerDown(0);
        world.Input.PointerUp(0);
        host.Loop.RunFrame(host.FrameTime, new JournalRenderer(journal));

        Assert.Equal(
        [
            "posted, pointer down True",
            "start",
            "physics overlap",
            pointerStep,
            "frame call",
            "timed resume",
            "delayed destroy",
            "render",
            "end-of-frame resume",
            "end-of-frame work",
            "load, destroyed object swept True",
        ], journal);
    }

    private sealed class Queuer : Component
    {
        public List<string> Journal = null!;
        protected override void OnStart()
        {
            // The frame number is read when the work runs, not when it is queued, so the text
            // shows the frame it really ran in.
            World.RunAtEndOfFrame(() => Journal.Add($"queued at start, frame {World.Time.FrameCount}"));
            World.RunAtEndOfFrame(() => throw new InvalidOperationException("broken work"));
            World.RunAtEndOfFrame(() =>
            {
                Journal.Add($"after the broken one, frame {World.Time.FrameCount}");
                // Work queued while end-of-frame work is running waits for the next frame's end,
                // so work that queues itself again cannot keep one frame from finishing.
                World.RunAtEndOfFrame(() => Journal.Add($"queued from end-of-frame work, frame {World.Time.FrameCount}"));
            });
            // Work queued for the end of the frame outlives the object that queued it.
            World.Destroy(Object);
        }
    }

    /// <summary>
    /// Three frames are needed: the first runs the queued work past the failing one, the second
    /// runs what that work queued, and the third shows that nothing runs again. The failure ends up
    /// in the log as an error.
    /// </summary>
    [Fact]
    public void End_of_frame_work_runs_once_after_the_render_even_for_a_destroyed_owner_and_a_failure_stops_only_itself()
    {
        var journal = new List<string>();
        using var world = new World();
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        var host = new HeadlessHost(world);
        world.CreateObject("Q").AddComponent(new Queuer { Journal = journal });
        var renderer = new JournalRenderer(journal);

        host.Loop.RunFrame(host.FrameTime, renderer);
        host.Loop.RunFrame(host.FrameTime, renderer);
        host.Loop.RunFrame(host.FrameTime, renderer);

        Assert.Equal(
        [
            "render", "queued at start, frame 1", "after the broken one, frame 1",
            "render", "queued from end-of-frame work, frame 2",
            "render",
        ], journal);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Line.Contains("broken work", StringComparison.Ordinal));
    }
}
