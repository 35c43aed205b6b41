/*
 * Plays a level briefly, returns to the first scene and checks through weak references that the
 * level's objects and components can be garbage collected. PlayAndLeave walks the object tree
 * before leaving and returns just names and weak references, so the caller gets nothing that would
 * itself keep the level alive.
 */
using System.Runtime.CompilerServices;
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Storage;

namespace StarTrace.Game.Tests.Play;

/// <summary>A level left for the menu keeps none of its objects alive: not through a registered instance, nor anything else.</summary>
public sealed class LevelLeftTests
{
    [Theory]
    [InlineData("Number0")]
    [InlineData("LetterA")]
    [InlineData("LevelDemo")]
    [InlineData("PriceBox")]
    public void Every_object_of_a_level_left_for_the_menu_can_be_collected(string level)
    {
        using var world = GameSetup.CreateWorld(Content.LevelListContentTests.ContentRoot, StoredSettings.InMemory());
        var host = new HeadlessHost(world);
        world.Scenes.LoadNow(GameSetup.FirstScene);
        host.Frames(5);

        var left = PlayAndLeave(world, host, level);
        host.Frames(5);
        // The first collection queues finalizable objects, the wait lets their finalizers run, and
        // the second reclaims what was reachable until then.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var kept = left.Where(w => w.Ref.TryGetTarget(out _)).Select(w => w.Name).ToList();
        Assert.True(kept.Count == 0, $"{kept.Count} objects of {level} still alive: {string.Join(", ", kept.Take(10))}");
    }

    // Not inlined, so no local of the caller keeps a level object reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(string Name, WeakReference<object> Ref)> PlayAndLeave(World world, HeadlessHost host, string level)
    {
        world.Scenes.LoadNow(level);
        host.Frames(30);
        host.Press(new System.Numerics.Vector2(640, 360));
        host.Frames(5);
        host.Release();
        var weak = new List<(string, WeakReference<object>)>();
        // Roots kept across loads are meant to outlive the level, so listing them would report
        // false leaks.
        var stack = new Stack<SceneObject>(world.Roots.Where(r => !r.KeptAcrossLoads));
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            weak.Add((o.Path, new WeakReference<object>(o)));
            foreach (var c in o.Components) weak.Add(($"{o.Path}:{c.GetType().Name}", new WeakReference<object>(c)));
            foreach (var child in o.Children) stack.Push(child);
        }
        // The switch must follow the walk, because afterwards the level's roots are no longer
        // there to list.
        world.Scenes.LoadNow(GameSetup.FirstScene);
        return weak;
    }
}
