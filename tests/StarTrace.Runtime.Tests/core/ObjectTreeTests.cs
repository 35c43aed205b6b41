/*
 * Checks how a world's object tree copies templates, finds objects and drops destroyed ones. Each
 * test builds its own world through Make.World, shapes a small tree, changes or destroys part of
 * it and compares what the lookups return. Where timing matters, the headless host runs the
 * frames, because a destroyed object stops being alive at once but stays listed under its parent
 * until the frame ends.
 */
using System.Numerics;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Ui;

namespace StarTrace.Runtime.Tests.Core;

public sealed class ObjectTreeTests
{
    /// <summary>
    /// Position, rotation and scale all differ from the identity, so a copy that lost any of the
    /// three would fail the comparison.
    /// </summary>
    private static readonly Placement Tilted = new(new Vector3(2, 3, 1), 45f, new Vector3(2, 2, 1));

    [Fact]
    public void Copies_are_named_with_Clone_and_keep_the_template_placement_at_the_root_and_under_a_parent()
    {
        var (world, _, _) = Make.World();
        // A deconstructed variable cannot be declared with using, so this second name is what
        // disposes the world when the test ends.
        using var _w = world;
        var template = Make.Tree("Panel", placement: Tilted, children: Make.Tree("OK"));
        var canvas = world.CreateObject("Canvas");
        // The offset makes local and world placement differ: a copy under the canvas must still
        // carry the template's own numbers, not ones shifted by 100.
        canvas.LocalPosition = new Vector3(100, 0, 0);

        var atRoot = world.Instantiate(template);
        var under = world.Instantiate(template, canvas);
        var again = world.Instantiate(template, canvas);

        // Siblings may share a name, so both copies under the canvas have the same path and a path
        // does not identify one object.
        Assert.Equal(new[] { "Panel(Clone)", "Canvas/Panel(Clone)", "Canvas/Panel(Clone)" }, new[] { atRoot.Path, under.Path, again.Path });
        Assert.NotSame(under, again);
        Assert.Equal("Canvas/Panel(Clone)/OK", under.Find("OK")!.Path);
        Assert.All(new[] { atRoot, under }, c => Assert.Equal(Tilted, c.Placement));
        Assert.Contains(atRoot, world.Roots);
        Assert.Equal(2, canvas.Children.Count);

        // A template whose own name ends in "(Clone)" gets a second suffix.
        var effect = world.Instantiate(Make.Tree("Hit(Clone)"));
        Assert.Equal("Hit(Clone)(Clone)", effect.Name);
    }

    public enum Hiding { InactiveSelf, InactiveParent, Destroyed, DestroyedParent }

    public static TheoryData<Hiding> Hidings => new() { Hiding.InactiveSelf, Hiding.InactiveParent, Hiding.Destroyed, Hiding.DestroyedParent };

    [Theory]
    [MemberData(nameof(Hidings))]
    public void Lookups_see_only_live_objects_active_in_the_hierarchy(Hiding hiding)
    {
        var (world, _, _) = Make.World();
        using var _w = world;
        var parent = world.CreateObject("Parent");
        var target = world.CreateObject("Target", parent);
        target.Tag = "Wanted";
        target.AddComponent<TextLabel>();
        // Shares the tag but lies outside Parent, so it stays visible in every case and shows that
        // a tag lookup passes over the hidden target to the next match.
        var visible = world.CreateObject("Other");
        visible.Tag = "Wanted";
        Assert.Same(target, world.FindByName("Target"));
        Assert.NotNull(world.FindComponent<TextLabel>());

        switch (hiding)
        {
            case Hiding.InactiveSelf: target.SetActive(false); break;
            case Hiding.InactiveParent: parent.SetActive(false); break;
            case Hiding.Destroyed: world.Destroy(target); break;
            case Hiding.DestroyedParent: world.Destroy(parent); break;
        }

        Assert.Null(world.FindByName("Target"));
        Assert.Same(visible, world.FindByTag("Wanted"));
        Assert.Equal(new[] { visible }, world.FindAllByTag("Wanted"));
        Assert.Null(world.FindComponent<TextLabel>());
        Assert.Empty(world.FindComponents<TextLabel>());
        if (hiding is Hiding.Destroyed or Hiding.DestroyedParent)
        {
            Assert.Null(world.FindByPath("Parent/Target"));
            Assert.Null(parent.Find("Target"));
            Assert.Null(target.GetComponent<TextLabel>());
        }
    }

    /// <summary>
    /// "A/C" misses because C is a grandchild of A and no level may be skipped. A trailing slash or
    /// an empty path gives null too, rather than the last object matched or the root.
    /// </summary>
    [Theory]
    [InlineData("A", "Root/A")]
    [InlineData("A/B/C", "Root/A/B/C")]
    [InlineData("A/C", null)]
    [InlineData("A/B/", null)]
    [InlineData("", null)]
    [InlineData("Gone", null)]
    [InlineData("Gone/X", null)]
    public void Find_follows_a_path_of_names_below_the_object(string path, string? found)
    {
        var (world, _, _) = Make.World();
        using var _w = world;
        var root = world.CreateObject("Root");
        var b = world.CreateObject("B", world.CreateObject("A", root));
        world.CreateObject("C", b);
        world.CreateObject("X", world.CreateObject("Gone", root));
        // No frame runs after this, so Find itself must refuse the dead object and also refuse to
        // pass through it to X.
        world.Destroy(root.Find("Gone")!);

        Assert.Equal(found, root.Find(path)?.Path);
    }

    [Fact]
    public void A_destroyed_object_is_absent_at_once_and_leaves_the_tree_at_the_end_of_the_frame()
    {
        var (world, host, _) = Make.World();
        using var _w = world;
        var journal = new List<string>();
        SceneObject? victim = null;
        bool listedButDeadDuringFrame = false;
        // The killer is created first, so it runs before the victim within the frame.
        world.CreateObject("Killer").AddComponent(new Probe { Id = "k", Journal = journal }.On("frame", _ =>
        {
            // Waiting for frame 2 lets the victim start and record one frame first.
            if (world.Time.FrameCount != 2) return;
            world.Destroy(victim!);
            // Sampled inside the callback, since the listing is gone once the frame is over.
            listedButDeadDuringFrame = victim!.Parent!.Children.Contains(victim) && !victim.IsAlive
                && victim.Components.All(c => !c.IsAlive) && !victim.Children[0].IsAlive;
        }));
        var parent = world.CreateObject("Parent");
        victim = world.CreateObject("Victim", parent);
        victim.AddComponent(new Probe { Id = "v", Journal = journal });
        world.CreateObject("Inner", victim).AddComponent(new Probe { Id = "inner", Journal = journal });
        host.Frames(3);

        Assert.True(listedButDeadDuringFrame);
        Assert.DoesNotContain(victim, parent.Children);
        Assert.Equal(new[] { "v:create", "v:activate", "v:start", "v:frame", "v:deactivate", "v:destroyed" }, journal.Where(e => e.StartsWith("v:")));
        Assert.Contains("inner:destroyed", journal);
    }

    [Fact]
    public void A_delayed_destroy_counts_scaled_time_from_the_call()
    {
        var (world, host, _) = Make.World(frameTime: 0.1f);
        using var _w = world;
        // Time already stands at 0.5 when Destroy is called, so a delay measured from the world's
        // start would end too early.
        host.Frames(5);
        var obj = world.CreateObject("Fading");
        var comp = world.CreateObject("Holder").AddComponent<TextLabel>();
        world.Destroy(obj, 1f);
        world.Destroy(comp, 1f);

        world.Time.TimeScale = 0f;
        host.Frames(30);
        Assert.True(obj.IsAlive);

        world.Time.TimeScale = 0.5f;
        // Each frame now adds 0.1 * 0.5 = 0.05, so 19 frames give 0.95 and the twentieth reaches
        // the delay of 1.
        host.Frames(19);
        Assert.True(obj.IsAlive);
        Assert.True(comp.IsAlive);
        host.Frame();
        Assert.False(obj.IsAlive);
        Assert.False(comp.IsAlive);
        Assert.DoesNotContain(obj, world.Roots);
        Assert.True(comp.Object.IsAlive);
    }
}
