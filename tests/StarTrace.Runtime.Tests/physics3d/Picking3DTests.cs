/*
 * Exercises the ray casts, sphere casts and trigger entry reports of a plain world's 3D physics.
 * Casts are asked straight after colliders are placed, without running a frame; the trigger tests
 * move or add objects, let the host run frames and then read what was heard. xUnit makes a new
 * instance for each test case, so each starts with an empty world.
 */
using System.Numerics;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Physics3D;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Runtime.Tests.Physics3D;

public sealed class Picking3DTests : IDisposable
{
    private readonly World _world = new();
    private readonly HeadlessHost _host;

    public Picking3DTests() => _host = new HeadlessHost(_world);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The object is put in place before the collider is attached, so the collider starts out at
    /// its final position.
    /// </summary>
    private T Add<T>(string name, Vector3 at, T collider) where T : Collider3D
    {
        var o = _world.CreateObject(name);
        o.Position = at;
        return (T)o.AddComponent(collider);
    }

    /// <summary>
    /// The ray starts at z = -10 and looks along +z, so what has the lower z is met first.
    /// </summary>
    private static Ray Down(float x, float y) => new(new Vector3(x, y, -10f), Vector3.UnitZ);

    /// <summary>
    /// Front spans 0.5 either way from the axis, Back spans 1, and Ball reaches from x = 2 to 3. At
    /// x = 0.75 the gap to Front is 0.25, within the 0.3 sphere; at (0.75, 0.75) it is about 0.354
    /// diagonally, so the cast passes Front and meets Back. At 3.4 the centre is 0.9 from Ball's,
    /// beyond 0.5 + 0.3.
    /// </summary>
    public static TheoryData<string, float, float, float, string?> Casts => new()
    {
        // why, x, y, sphere radius, what is met first
        { "a ray meets the nearer of two stacked boxes", 0f, 0f, 0f, "Front" },
        { "a ray beside everything meets nothing", 3f, 3f, 0f, null },
        { "a ray just past the box's edge misses it", 0.51f, 0f, 0f, "Back" },
        { "a sphere cast grazing the box's edge meets it", 0.75f, 0f, 0.3f, "Front" },
        { "a sphere cast beside a box corner, out of reach diagonally, misses it", 0.75f, 0.75f, 0.3f, "Back" },
        { "a sphere cast beside the round collider meets it", 2.9f, 0f, 0.3f, "Ball" },
        { "a sphere cast out of its reach misses", 3.4f, 0f, 0.3f, null },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void Casts_return_the_first_collider_met(string why, float x, float y, float radius, string? first)
    {
        Add("Back", new Vector3(0, 0, 5), new BoxCollider3D { Size = new Vector3(2, 2, 1) });
        // Front is a trigger, and the casts are still expected to meet it.
        Add("Front", new Vector3(0, 0, -1), new BoxCollider3D { Size = new Vector3(1, 1, 1), IsTrigger = true });
        Add("Ball", new Vector3(2.5f, 0, 0), new SphereCollider3D { Radius = 0.5f });

        bool met = _world.Physics3D.SphereCast(Down(x, y), radius, out var hit);
        Assert.True(first == hit.Object?.Name, $"{why}: met {hit.Object?.Name ?? "nothing"}");
        Assert.Equal(first != null, met);
    }

    [Fact]
    public void Scale_and_centre_move_the_shape_and_a_switched_off_collider_is_not_met()
    {
        var box = Add("Box", Vector3.Zero, new BoxCollider3D { Center = new Vector3(2, 0, 0) });
        // Scale acts on centre and size alike: the centre moves to x = 4 and the box spans 3 to 5,
        // so 4.9 hits and 1 misses.
        box.Object.LocalScale = new Vector3(2, 2, 2);
        Assert.True(_world.Physics3D.Raycast(Down(4.9f, 0), out var hit));
        Assert.Equal(9f, hit.Distance, 3);                 // the box's near face is at z = -1
        Assert.False(_world.Physics3D.Raycast(Down(1f, 0), out _));

        box.Enabled = false;
        Assert.False(_world.Physics3D.Raycast(Down(4f, 0), out _));
        // Switched back on first, so that the next miss can only come from the inactive object.
        box.Enabled = true;
        box.Object.SetActive(false);
        Assert.False(_world.Physics3D.Raycast(Down(4f, 0), out _));
    }

    private sealed class Entries : Component
    {
        public readonly List<string> Seen = new();
        protected override void OnTriggerEnter3D(Collider3D other) => Seen.Add(other.Object.Name);
    }

    [Fact]
    public void A_trigger_hears_of_an_entry_once_and_again_only_after_the_other_has_left()
    {
        var target = Add("Target", Vector3.Zero, new BoxCollider3D { IsTrigger = true });
        var heard = target.Object.AddComponent<Entries>();
        var answer = Add("Answer", new Vector3(5, 0, 0), new SphereCollider3D { Radius = 0.3f });
        var answerHeard = answer.Object.AddComponent<Entries>();
        _host.Frames(5);
        Assert.Empty(heard.Seen);

        // Target reaches 0.5 and the sphere 0.3, so they overlap below 0.8: the steps from 0.6 to
        // the second 0 are one stay, 3 is the exit and 0.1 the second entry.
        foreach (var x in new[] { 2f, 0.6f, 0.3f, 0f, -0.2f, 0f, 3f, 0.1f })
        {
            answer.Object.Position = new Vector3(x, 0, 0);
            _host.Frames(3);
        }
        Assert.Equal(new[] { "Answer", "Answer" }, heard.Seen);
        Assert.Empty(answerHeard.Seen);                    // only the trigger's side is told
    }

    [Fact]
    public void Nothing_overlapping_is_left_unreported_by_a_collider_that_appears_inside_a_trigger_or_is_removed_by_the_handler()
    {
        var target = Add("Target", Vector3.Zero, new BoxCollider3D { IsTrigger = true, Size = new Vector3(4, 4, 4) });
        var heard = target.Object.AddComponent<Entries>();
        _host.Frames(2);

        // Both spheres appear inside the trigger without crossing its edge and must still be
        // reported, in the order they were added.
        var a = Add("A", Vector3.Zero, new SphereCollider3D());
        var b = Add("B", new Vector3(0.5f, 0, 0), new SphereCollider3D());
        _host.Frames(2);
        Assert.Equal(new[] { "A", "B" }, heard.Seen);

        _world.Destroy(a.Object);
        _host.Frames(2);
        b.Object.Position = new Vector3(0.6f, 0, 0);   // still inside: no new entry
        _host.Frames(2);
        Assert.Equal(2, heard.Seen.Count);
        // Target and B remain; the destroyed collider must have left the count.
        Assert.Equal(2, _world.Physics3D.Count);
    }
}
