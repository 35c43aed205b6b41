/*
 * Checks which collider a 2D point query returns when several overlap. One stack of shapes at
 * different depths serves both tests: the first only queries it, the second switches an object on,
 * presses it through the host and destroys it. A lower depth value lies nearer the front.
 */
using System.Numerics;
using StarTrace.Runtime.Physics2D;

namespace StarTrace.Runtime.Tests.Physics2D;

public sealed class PickTests
{
    private sealed class PressLog : Component
    {
        public int Presses;
        protected override void OnPointerPress() => Presses++;
    }

    /// <summary>Stacked colliders around the origin: the nearer ones are hidden or switched off.</summary>
    private static PhysicsScene Stack()
    {
        var s = new PhysicsScene();
        s.Box("Back", new Vector2(0f, 0f), new Vector2(4f, 4f), depth: 0f, trigger: false);
        s.Circle("Middle", new Vector2(0.5f, 0f), 1f, depth: -1f);
        s.Circle("Hidden", Vector2.Zero, 1f, depth: -2f).SetActive(false);
        var off = s.Circle("Off", Vector2.Zero, 1f, depth: -3f);
        off.GetComponent<CircleCollider2D>()!.Enabled = false;
        s.Edge("Line", new[] { new Vector2(-5f, 3f), new Vector2(5f, 3f) }, radius: 0.2f);
        s.Circle("Twin A", new Vector2(-4f, -4f), 0.5f, depth: 1f);
        s.Circle("Twin B", new Vector2(-4f, -4f), 0.5f, depth: 1f);
        return s;
    }

    /// <summary>
    /// At the origin Off (-3) and Hidden (-2) lie in front but are inactive, so Middle (-1) wins.
    /// Middle spans x from -0.5 to 1.5, so -1.8 falls through to Back. Line reaches 0.2 from y = 3,
    /// so 3.15 hits and 3.25 misses. The twins share depth 1, and the one made later wins.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "Middle")]
    [InlineData(-1.8f, 0f, "Back")]
    [InlineData(0f, 3.15f, "Line")]
    [InlineData(4.9f, 2.85f, "Line")]
    [InlineData(0f, 3.25f, null)]
    [InlineData(3f, -3f, null)]
    [InlineData(-4f, -4f, "Twin B")]
    public void The_front_most_active_collider_under_the_point_is_picked(float x, float y, string? expected)
    {
        using var s = Stack();
        Assert.Equal(expected, s.Physics.PickAt(new Vector2(x, y))?.Object.Name);
    }

    [Fact]
    public void A_collider_that_becomes_active_in_front_is_picked_and_gets_the_press()
    {
        using var s = Stack();
        var hidden = s.World.FindByPath("Hidden")!;
        var presses = hidden.AddComponent<PressLog>();
        hidden.SetActive(true);
        // No frame runs between activation and query, so the pick must see the change at once; the
        // same holds after Destroy below.
        Assert.Equal("Hidden", s.Physics.PickAt(Vector2.Zero)?.Object.Name);

        s.Host.Press(s.Host.WorldToScreen(new Vector2(0.1f, 0.1f)));
        s.Host.Release();
        Assert.Equal(1, presses.Presses);

        s.World.Destroy(hidden);
        Assert.Equal("Middle", s.Physics.PickAt(Vector2.Zero)?.Object.Name);
    }
}
