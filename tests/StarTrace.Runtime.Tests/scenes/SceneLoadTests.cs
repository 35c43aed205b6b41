/*
 * Checks how scene loads replace one another: at once with LoadNow, at the end of a frame with
 * Load, and after a worker's read with LoadInBackground. Scenes come from a MemorySceneSource
 * whose Probe components write "id:event" lines to a shared journal, and the tests assert on the
 * order and number of those lines. Frames run only when the test asks the host for them, so the
 * counts are exact.
 */
using StarTrace.Runtime.Scenes;

using StarTrace.Runtime.Tests.Core;

namespace StarTrace.Runtime.Tests.Scenes;

public sealed class SceneLoadTests
{
    /// <summary>Holds reads of one scene until the test opens the gate, so a background load stays pending as long as the test wants.</summary>
    private sealed class GatedSource(ISceneSource inner, string gated) : ISceneSource
    {
        public readonly ManualResetEventSlim Gate = new();
        public bool HasScene(string name) => inner.HasScene(name);
        public SceneBlueprint ReadScene(string name)
        {
            // The result of Wait is ignored, so after 30 seconds the read goes ahead even if the
            // gate was never opened, and a failed test cannot hold a worker forever.
            if (name == gated) Gate.Wait(TimeSpan.FromSeconds(30));
            return inner.ReadScene(name);
        }
        public bool HasTemplate(string name) => inner.HasTemplate(name);
        public Blueprint ReadTemplate(string name) => inner.ReadTemplate(name);
    }

    [Fact]
    public void A_kept_object_survives_a_scene_loaded_twice_while_the_scene_objects_are_fresh_each_time()
    {
        var journal = new List<string>();
        var kept = new List<Probe>();
        var source = new MemorySceneSource().AddScene("level",
            Make.Tree("Keeper", components: [() => new Probe { Id = "keeper", Journal = journal }.On("create", p =>
            {
                // Only the first copy registers and stays; later copies belong to their scene.
                if (kept.Count > 0) return;
                // This list outlives every load, which is how later copies of Keeper see that one
                // is already registered.
                kept.Add(p);
                // The new Id separates this copy's journal lines from those of later copies. Its
                // create line is already written under "keeper" by then, so the "kept" lines begin
                // with activate.
                p.Id = "kept";
                p.World.KeepAcrossLoads(p.Object);
            })], children: Make.Tree("Badge")),
            Make.Tree("Thing", components: [() => new Probe { Id = "thing", Journal = journal }]));
        var (world, host, _) = Make.World(source);
        using var _w = world;

        world.Scenes.LoadNow("level");
        var first = kept.Single().Object;
        var firstThing = world.FindByName("Thing")!;
        host.Frames(2);

        world.Scenes.Load("level");
        // Load has only queued the request, so the old Thing is still the one found until the
        // frame runs.
        Assert.Same(firstThing, world.FindByName("Thing"));
        host.Frame();
        var secondThing = world.FindByName("Thing")!;
        world.Scenes.Load("level");
        host.Frame();

        Assert.True(first.IsAlive);
        Assert.NotNull(first.Find("Badge"));
        Assert.Same(first, world.Roots[0]);
        // The kept object stays first, followed by the latest load's own Keeper and Thing. The
        // duplicate name is expected, because the scene builds a Keeper on every load.
        Assert.Equal(new[] { "Keeper", "Keeper", "Thing" }, world.Roots.Select(r => r.Name));
        Assert.False(firstThing.IsAlive);
        Assert.False(secondThing.IsAlive);
        Assert.NotSame(secondThing, world.FindByName("Thing"));
        Assert.Single(kept);
        // The kept copy was started once and had its frame calls through both loads; every other copy is new.
        Assert.Equal(new[] { "kept:activate", "kept:start", "kept:frame", "kept:frame", "kept:frame", "kept:frame" }, journal.Where(e => e.StartsWith("kept:")));
        // Three loads create three Keepers, the first of them included. Only the second has been
        // destroyed, by the third load: the first is kept and the third belongs to the current
        // scene. Thing has no kept copy, so two of its three are gone.
        Assert.Equal(3, journal.Count(e => e == "keeper:create"));
        Assert.Equal(1, journal.Count(e => e == "keeper:destroyed"));
        Assert.Equal(3, journal.Count(e => e == "thing:create"));
        Assert.Equal(2, journal.Count(e => e == "thing:destroyed"));
    }

    [Fact]
    public void An_ordinary_load_replaces_the_scene_at_the_end_of_the_frame_that_asked_for_it()
    {
        var journal = new List<string>();
        var source = new MemorySceneSource()
            .AddScene("a", Make.Tree("Asker", components: [() => new Probe { Id = "asker", Journal = journal }.On("frame", p =>
            {
                p.World.Scenes.Load("b");
                // Created after the load was requested but before the swap, so it still belongs to
                // the old scene and must go with it. The root list below holds only Arrival.
                p.World.CreateObject("Straggler");
            })]))
            .AddScene("b", Make.Tree("Arrival", components: [() => new Probe { Id = "arrival", Journal = journal }]));
        var (world, host, _) = Make.World(source);
        using var _w = world;
        world.Scenes.LoadNow("a");
        host.Frame();

        Assert.Equal("b", world.Scenes.CurrentSceneName);
        Assert.Equal(new[] { "Arrival" }, world.Roots.Select(r => r.Name));
        // The old scene is torn down fully before the new one is created. Arrival gets create and
        // activate in this frame, but its start and first frame call wait for the next one, hence
        // the Skip(8) below.
        Assert.Equal(new[] { "asker:create", "asker:activate", "asker:start", "asker:frame", "asker:deactivate", "asker:destroyed", "arrival:create", "arrival:activate" }, journal);
        host.Frame();
        Assert.Equal(new[] { "arrival:start", "arrival:frame" }, journal.Skip(8));
    }

    [Fact]
    public void A_background_load_keeps_the_old_scene_running_until_the_swap()
    {
        var journal = new List<string>();
        var inner = new MemorySceneSource()
            .AddScene("old", Make.Tree("Old", components: [() => new Probe { Id = "old", Journal = journal }]))
            .AddScene("new", Make.Tree("New", components: [() => new Probe { Id = "new", Journal = journal }]));
        // Only reads of "new" are held, so the load of "old" is not delayed.
        var source = new GatedSource(inner, "new");
        var (world, host, _) = Make.World(source);
        using var _w = world;
        world.Scenes.LoadNow("old");
        host.Frame();

        world.Scenes.LoadInBackground("new");
        host.Frames(10);
        Assert.True(world.Scenes.IsLoadingInBackground);
        Assert.Equal("old", world.Scenes.CurrentSceneName);
        // One frame ran before the request and ten while the read was blocked, giving 11. Fewer
        // would mean that the pending load had stalled the running scene.
        Assert.Equal(11, journal.Count(e => e == "old:frame"));
        Assert.DoesNotContain(journal, e => e.StartsWith("new:"));

        source.Gate.Set();
        Assert.True(host.RunUntilWithWorkers(() => world.Scenes.CurrentSceneName == "new"));
        Assert.False(world.Scenes.IsLoadingInBackground);
        // How many more frames the old scene got before the swap depends on the worker, so the
        // count is taken now and only has to stay put afterwards.
        int oldFrames = journal.Count(e => e == "old:frame");
        host.Frames(3);
        Assert.Equal(oldFrames, journal.Count(e => e == "old:frame"));
        Assert.Equal(3, journal.Count(e => e == "new:frame"));
        Assert.True(journal.IndexOf("old:destroyed") < journal.IndexOf("new:create"));
        Assert.Equal(new[] { "New" }, world.Roots.Select(r => r.Name));
    }

    [Fact]
    public void Loading_an_unknown_scene_is_logged_and_changes_nothing()
    {
        var source = new MemorySceneSource().AddScene("a", Make.Tree("A"));
        var (world, host, log) = Make.World(source);
        using var _w = world;
        world.Scenes.LoadNow("a");
        world.Scenes.Load("nowhere");
        world.Scenes.LoadInBackground("nowhere");
        host.Frames(2);
        Assert.Equal("a", world.Scenes.CurrentSceneName);
        Assert.False(world.Scenes.IsLoadingInBackground);
        // Each of the two calls reports the name once, and neither throws or leaves a load
        // pending.
        Assert.Equal(2, log.ErrorLines().Count(l => l.Contains("'nowhere'")));
    }
}
