/*
 * Checks a world's register of single component copies: which copy holds the place for its kind,
 * when the place becomes free, and that neither the place nor the first-time flag is shared
 * between worlds. The tests register Service components through TryRegister, read the holder back
 * through Current, and free the place by destroying or forgetting it.
 */
namespace StarTrace.Runtime.Tests.Core;

/// <summary>The one copy of a kind that serves a world, and the kind's once-a-run flag, belong to that world alone.</summary>
public sealed class RegisteredInstancesTests
{
    private sealed class Service : Component;

    [Fact]
    public void Two_worlds_in_one_process_each_keep_their_own_copy_and_their_own_once_a_run_flag()
    {
        var (a, _, _) = Make.World();
        var (b, _, _) = Make.World();
        using var _a = a;
        using var _b = b;
        var inA = a.CreateObject("A").AddComponent<Service>();
        var inB = b.CreateObject("B").AddComponent<Service>();

        Assert.True(a.Registered.TryRegister(inA));
        // World a already has a holder here, so a register shared by the process would return it
        // instead of null.
        Assert.Null(b.Registered.Current<Service>());
        Assert.True(b.Registered.TryRegister(inB));
        a.Registered.MarkFirstTimeDone<Service>();

        Assert.Same(inA, a.Registered.Current<Service>());
        Assert.Same(inB, b.Registered.Current<Service>());
        Assert.False(a.Registered.IsFirstTime<Service>());
        Assert.True(b.Registered.IsFirstTime<Service>());
    }

    /// <summary>
    /// Destroying the component or its object ends the copy; forgetting frees the place while the
    /// component lives on.
    /// </summary>
    public enum Leaving { ComponentDestroyed, ObjectDestroyed, Forgotten }

    [Theory]
    [InlineData(Leaving.ComponentDestroyed)]
    [InlineData(Leaving.ObjectDestroyed)]
    [InlineData(Leaving.Forgotten)]
    public void The_first_copy_holds_its_place_until_it_leaves_and_then_the_next_one_registers(Leaving leaving)
    {
        var (world, host, _) = Make.World();
        using var _w = world;
        var first = world.CreateObject("First").AddComponent<Service>();
        var second = world.CreateObject("Second").AddComponent<Service>();
        Assert.True(world.Registered.TryRegister(first));
        // Registering the holder again succeeds and changes nothing; only a different copy is
        // turned down.
        Assert.True(world.Registered.TryRegister(first));
        Assert.False(world.Registered.TryRegister(second));
        // Forgetting a copy that does not hold the place must leave the holder where it is.
        world.Registered.Forget(second);
        Assert.Same(first, world.Registered.Current<Service>());

        switch (leaving)
        {
            case Leaving.ComponentDestroyed: world.Destroy(first); break;
            case Leaving.ObjectDestroyed: world.Destroy(first.Object); break;
            case Leaving.Forgotten: world.Registered.Forget(first); break;
        }
        // Absent at once, before the destroyed objects leave at the end of the frame.
        Assert.Null(world.Registered.Current<Service>());
        host.Frame();
        Assert.True(world.Registered.TryRegister(second));
        Assert.Same(second, world.Registered.Current<Service>());
    }
}
