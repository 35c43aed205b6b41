using System.Numerics;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Runtime.Tests.Core;

/// <summary>
/// What a drawing that keeps its work between frames is told: which components and objects changed what they draw,
/// and when the tree's structure moved. A change it is not told of would leave stale ink on screen; a structure
/// version that moves for a mere colour would make it walk the whole tree every frame.
/// </summary>
public sealed class DrawnChangeLogTests
{
    private static (World World, SceneObject Stroke, LineRenderer Line) Stroke()
    {
        var world = new World();
        var stroke = world.CreateObject("Stroke");
        var line = stroke.AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.UnitX]);
        return (world, stroke, line);
    }

    [Fact]
    public void A_listening_log_keeps_each_changed_thing_once_until_cleared_and_a_silent_one_keeps_nothing()
    {
        var (world, stroke, line) = Stroke();
        using var _ = world;
        line.Color = new Rgba(1, 2, 3);
        Assert.Empty(world.DrawnChanges.Components);

        world.DrawnChanges.Listening = true;
        line.Color = new Rgba(4, 5, 6);
        line.SetPosition(1, new Vector3(0, 1, 0));
        // The same value again changes nothing drawn.
        line.Width = line.Width;
        stroke.LocalPosition = new Vector3(0, 0, 2);
        stroke.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(new Component[] { line }, world.DrawnChanges.Components);
        Assert.Equal(new[] { stroke }, world.DrawnChanges.Moved);

        world.DrawnChanges.Clear();
        Assert.Empty(world.DrawnChanges.Components);
        line.Order = 3;
        Assert.Equal(new Component[] { line }, world.DrawnChanges.Components);

        world.DrawnChanges.Listening = false;
        Assert.Empty(world.DrawnChanges.Components);
        line.Order = 4;
        Assert.Empty(world.DrawnChanges.Components);
    }

    public static TheoryData<string, Action<World, SceneObject, LineRenderer>, bool> Changes => new()
    {
        { "object created", (w, _, _) => w.CreateObject("Other"), true },
        { "object hidden", (_, o, _) => o.SetActive(false), true },
        { "object put under another", (w, o, _) => o.SetParent(w.CreateObject("Holder")), true },
        { "component added", (_, o, _) => o.AddComponent<SpriteRenderer>(), true },
        { "component disabled", (_, _, l) => l.Enabled = false, true },
        { "component destroyed", (w, _, l) => w.Destroy(l), true },
        { "object destroyed", (w, o, _) => w.Destroy(o), true },
        { "colour changed", (_, _, l) => l.Color = new Rgba(9, 9, 9), false },
        { "stroke grown", (_, _, l) => l.PositionCount = 3, false },
        { "object moved", (_, o, _) => o.LocalPosition = new Vector3(5, 5, 0), false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_structure_version_moves_for_what_changes_the_set_of_drawn_things_and_only_for_that(
        string change, Action<World, SceneObject, LineRenderer> act, bool moves)
    {
        var (world, stroke, line) = Stroke();
        using var _ = world;
        long before = world.StructureVersion;
        act(world, stroke, line);
        Assert.True((world.StructureVersion != before) == moves, $"{change}: the structure version {(moves ? "stayed" : "moved")}");
    }
}
