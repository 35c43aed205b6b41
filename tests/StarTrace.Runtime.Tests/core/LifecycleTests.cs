/*
 * Checks when a component's create, activate, start, frame, deactivate and destroyed calls run,
 * and that changes made from inside those calls leave the rest in order. Probes append "id:call"
 * to a shared journal and can run a hook in a chosen call; the tests build objects directly or
 * from templates, run frames by hand and compare the journal. Where set-up calls are not of
 * interest the journal is cleared first, so the lists hold only what follows. The second class
 * does the same for the destroyed call.
 */
namespace StarTrace.Runtime.Tests.Core;

public sealed class LifecycleTests
{
    [Fact]
    public void An_object_that_starts_inactive_is_created_only_when_first_active_in_the_hierarchy()
    {
        var (world, host, _) = Make.World();
        using var _w = world;
        var journal = new List<string>();
        var parent = world.CreateObject("Parent");
        parent.SetActive(false);
        var child = world.CreateObject("Child", parent);
        child.AddComponent(new Probe { Id = "c", Journal = journal });
        // The child is active itself but its parent is not, so two frames bring no call, not even
        // create.
        host.Frames(2);
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "c:create", "c:activate" }, journal);
        host.Frame();
        parent.SetActive(false);
        parent.SetActive(true);
        host.Frame();
        Assert.Equal(new[] { "c:create", "c:activate", "c:start", "c:frame", "c:deactivate", "c:activate", "c:frame" }, journal);
    }

    [Fact]
    public void A_template_copy_made_inactive_or_under_an_inactive_parent_waits_for_activation()
    {
        var (world, host, _) = Make.World();
        using var _w = world;
        var journal = new List<string>();
        var hidden = Make.Tree("Hidden", active: false, components: [() => new Probe { Id = "h", Journal = journal }]);
        var plain = Make.Tree("Plain", components: [() => new Probe { Id = "p", Journal = journal }]);
        var shelf = world.CreateObject("Shelf");
        shelf.SetActive(false);

        var h = world.Instantiate(hidden);
        var p = world.Instantiate(plain, shelf);
        host.Frame();
        Assert.Empty(journal);

        p.Parent!.SetActive(true);
        h.SetActive(true);
        host.Frame();
        // h was copied first but p is activated first, and start and frame calls follow that
        // order, not the order of copying. Both starts come before either frame call.
        Assert.Equal(new[] { "p:create", "p:activate", "h:create", "h:activate", "p:start", "h:start", "p:frame", "h:frame" }, journal);
    }

    [Fact]
    public void Start_runs_once_before_the_first_frame_call_even_when_the_object_is_toggled()
    {
        var (world, host, _) = Make.World();
        using var _w = world;
        var journal = new List<string>();
        var obj = world.CreateObject("A");
        var probe = (Probe)obj.AddComponent(new Probe { Id = "a", Journal = journal });
        // Hidden before any frame has run, so the start it was due is put off to the second frame;
        // frames 2 and 3 give the two frame entries.
        obj.SetActive(false);
        host.Frame();
        obj.SetActive(true);
        host.Frame();
        obj.SetActive(false);
        obj.SetActive(true);
        host.Frame();
        Assert.Single(journal, "a:start");
        Assert.True(journal.IndexOf("a:start") < journal.IndexOf("a:frame"));
        Assert.Equal(2, journal.Count(e => e == "a:frame"));
    }

    [Fact]
    public void A_disabled_component_is_created_but_starts_only_once_enabled()
    {
        var (world, host, _) = Make.World();
        using var _w = world;
        var journal = new List<string>();
        var probe = new Probe { Id = "a", Journal = journal, Enabled = false };
        world.CreateObject("A").AddComponent(probe);
        host.Frame();
        // Being disabled holds back activate as well as start, but not create.
        Assert.Equal(new[] { "a:create" }, journal);
        probe.Enabled = true;
        host.Frame();
        Assert.Equal(new[] { "a:create", "a:activate", "a:start", "a:frame" }, journal);
    }

    public static TheoryData<string> AddedDuring => new() { "start", "frame", "create" };

    [Theory]
    [MemberData(nameof(AddedDuring))]
    public void A_component_added_during_a_frame_starts_in_the_next_frame(string addedDuring)
    {
        var (world, host, _) = Make.World();
        using var _w = world;
        var journal = new List<string>();
        long addedAt = -1;
        var maker = new Probe { Id = "m", Journal = journal };
        maker.On(addedDuring, m =>
        {
            // The frame hook fires every frame; this guard makes it add just one late object and
            // keeps the first frame number.
            if (addedAt >= 0) return;
            addedAt = world.Time.FrameCount;
            world.CreateObject("Late").AddComponent(new Probe { Id = "late", Journal = journal });
        });
        world.CreateObject("Maker").AddComponent(maker);
        host.Frames(3);

        // Created at once, started in the first start phase after the frame it was added in, then framed.
        var late = journal.Where(e => e.StartsWith("late:")).ToList();
        Assert.Equal(new[] { "late:create", "late:activate", "late:start" }, late.Take(3));
        long startFrame = addedAt + 1;
        // Added during create, before any frame, addedAt is 0 and late starts in frame 1, giving 3
        // - 1 + 1 = 3 frame calls. Added during start or frame, addedAt is 1, so late starts in
        // frame 2 and gets 2.
        Assert.Equal((int)(3 - startFrame + 1), late.Count(e => e == "late:frame"));
        if (addedDuring != "create")
        {
            // Nothing of it runs in the frame it was added in after the call that added it.
            int added = journal.IndexOf("late:activate");
            Assert.DoesNotContain("late:frame", journal.Take(journal.IndexOf("late:start")));
            Assert.True(added < journal.IndexOf("late:start"));
        }
    }

    [Fact]
    public void Frame_calls_follow_creation_order()
    {
        var (world, host, _) = Make.World();
        using var _w = world;
        var journal = new List<string>();
        // B is made before A but gets its component second; the order checked is that of the
        // components, not of their objects.
        var b = world.CreateObject("B");
        var a = world.CreateObject("A");
        a.AddComponent(new Probe { Id = "first", Journal = journal });
        b.AddComponent(new Probe { Id = "second", Journal = journal });
        a.AddComponent(new Probe { Id = "third", Journal = journal });
        journal.Clear();
        host.Frame();
        Assert.Equal(new[] { "first:start", "second:start", "third:start", "first:frame", "second:frame", "third:frame" }, journal);
    }

    [Fact]
    public void A_component_that_hides_its_object_while_being_activated_leaves_the_rest_of_the_tree_inactive()
    {
        var (world, host, _) = Make.World();
        using var _w = world;
        var journal = new List<string>();
        // The template's first component hides the object from its own create call, so activation
        // must stop there: hider is not activated, and neither sibling nor child is created.
        var panel = Make.Tree("Panel",
            components: [() => new Probe { Id = "hider", Journal = journal }.On("create", p => p.Object.SetActive(false)), () => new Probe { Id = "sibling", Journal = journal }],
            children: Make.Tree("Child", components: [() => new Probe { Id = "child", Journal = journal }]));
        var copy = world.Instantiate(panel);
        host.Frame();

        Assert.False(copy.ActiveInHierarchy);
        Assert.False(copy.Find("Child")!.ActiveInHierarchy);
        Assert.DoesNotContain(journal, e => !e.StartsWith("hider:"));
        Assert.DoesNotContain("hider:activate", journal);

        journal.Clear();
        copy.SetActive(true);
        host.Frame();
        Assert.True(copy.Find("Child")!.ActiveInHierarchy);
        // Create does not run again for hider, so its hook does not hide the object a second time.
        // The rest is created and activated in turn, the object's components before those of its
        // child.
        Assert.Equal(new[] { "hider:activate", "sibling:create", "sibling:activate", "child:create", "child:activate" },
            journal.Where(e => !e.EndsWith(":start") && !e.EndsWith(":frame")));
    }

    public static TheoryData<string> RemovedDuring => new() { "create", "activate", "deactivate" };

    [Theory]
    [MemberData(nameof(RemovedDuring))]
    public void A_component_that_removes_itself_while_its_object_changes_state_does_not_skip_the_next_one(string call)
    {
        var (world, host, _) = Make.World();
        using var _w = world;
        var journal = new List<string>();
        // The copy starts active only for the deactivate row; otherwise it starts hidden, so that
        // create and activate first run in the SetActive call below, after the journal is cleared.
        var copy = world.Instantiate(Make.Tree("Pair", active: call == "deactivate",
            components: [() => new Probe { Id = "leaver", Journal = journal }.On(call, p => world.Destroy(p)), () => new Probe { Id = "stayer", Journal = journal }]));
        host.Frame();
        journal.Clear();

        copy.SetActive(call != "deactivate");

        // If the removal shifted the list under the running loop, stayer would be passed over and
        // its entries would be missing.
        var expected = call == "deactivate" ? new[] { "stayer:deactivate" } : new[] { "stayer:create", "stayer:activate" };
        Assert.Equal(expected, journal.Where(e => e.StartsWith("stayer:")));
    }
}

public sealed class DestroyCallbackTests
{
    public static TheoryData<string> DoneWhileDestroyed => new() { "destroys its neighbour", "adds a component", "adds a child" };

    [Theory]
    [MemberData(nameof(DoneWhileDestroyed))]
    public void What_a_destroy_callback_does_to_its_own_dying_object_neither_throws_nor_skips_a_component(string action)
    {
        var (world, host, _) = Make.World();
        using var _w = world;
        var journal = new List<string>();
        Probe? last = null;
        var obj = world.Instantiate(Make.Tree("Trio",
            components:
            [
                () => new Probe { Id = "first", Journal = journal }.On("destroyed", p =>
                {
                    // The template's factory sets last when the copy is made, so it is filled
                    // before any destroyed call.
                    if (action == "destroys its neighbour") world.Destroy(last!);
                    else if (action == "adds a component") p.Object.AddComponent(new Probe { Id = "late", Journal = journal });
                    else world.CreateObject("Late child", p.Object).AddComponent(new Probe { Id = "late", Journal = journal });
                }),
                () => new Probe { Id = "middle", Journal = journal },
                () => last = new Probe { Id = "last", Journal = journal },
            ],
            children: Make.Tree("Child", components: [() => new Probe { Id = "child", Journal = journal }])));
        host.Frame();
        journal.Clear();

        world.Destroy(obj);
        host.Frame();

        var destroyed = journal.Where(e => e.EndsWith(":destroyed")).ToArray();
        // Each component hears destroyed once, the object's own before the child's, even when
        // first has already asked for last to be destroyed.
        Assert.Equal(new[] { "first:destroyed", "middle:destroyed", "last:destroyed", "child:destroyed" }, destroyed.Where(e => !e.StartsWith("late:")));
        // A late arrival may be created and destroyed but must not be activated, started or given
        // a frame.
        Assert.DoesNotContain(journal, e => e.StartsWith("late:") && !e.EndsWith(":destroyed") && !e.EndsWith(":create"));
        // An empty root list shows that nothing added during the destroy outlives the object as a
        // root.
        Assert.Empty(world.Roots);
    }
}
