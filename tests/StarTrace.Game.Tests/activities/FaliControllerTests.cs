/*
 * Checks when a zone counts a miss against the level: at the first touch by an object carrying the
 * stroke tag, and not again after that. The first test plays pointer strokes over and beside the
 * zone; the second hands overlaps straight to it, so that the tag is what tells the two boxes
 * apart.
 */
using StarTrace.Runtime.Physics2D;

namespace StarTrace.Game.Tests.Activities;

public sealed class FaliControllerTests
{
    public static TheoryData<string, string, int> Strokes => new()
    {
        { "one stroke lying over the zone for many frames", "0,1 down; 0,-1; 0,-1; 0,-1; 0,-1; 0,-1; 0,-1 up; 0,-1; 0,-1; 0,-1", 1 },
        { "three strokes crossing it", "-1,0 down; 1,0; 1,0 up; -1,0.2 down; 1,0.2; 1,0.2 up; -1,-0.2 down; 1,-0.2; 1,-0.2 up", 1 },
        { "strokes passing beside it", "-3,1 down; -3,-1; -3,-1 up; 3,1 down; 3,-1; 3,-1 up; -3,0.7 down; 3,0.7; 3,0.7 up", 0 },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void A_zone_counts_at_most_one_miss_per_level(string why, string script, int misses)
    {
        using var f = new TracingFixture(totalPoint: 5);
        var zone = f.AddZone("Zone", 0, 0, 1, 1);
        f.Settle();

        f.Play(script);
        f.Settle(10);

        Assert.True(misses == f.Level.LosePoint, why);
        // JustOnce is true until the miss is counted and false from then on.
        Assert.Equal(misses == 0, zone.JustOnce);
    }

    [Fact]
    public void Only_objects_tagged_as_strokes_count()
    {
        using var f = new TracingFixture(totalPoint: 5);
        var zone = f.AddZone("Zone", 0, 0, 1, 1);
        var other = f.World.CreateObject("NotAStroke");
        var otherShape = other.AddComponent<BoxCollider2D>();
        var tagged = f.World.CreateObject("TaggedBox");
        tagged.Tag = "Line";
        var taggedShape = tagged.AddComponent<BoxCollider2D>();
        f.Settle();

        f.World.DeliverOverlap(zone.Object, otherShape);
        Assert.Equal(0, f.Level.LosePoint);
        // A plain box counts as soon as it has the tag; delivering it twice still gives one miss.
        f.World.DeliverOverlap(zone.Object, taggedShape);
        f.World.DeliverOverlap(zone.Object, taggedShape);
        Assert.Equal(1, f.Level.LosePoint);
    }
}
