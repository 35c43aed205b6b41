/*
 * Guards World.ChangeVersion from both sides: idle frames and repeated values must leave it, and a
 * new value must raise it. StillScene builds one component of each drawn type and runs a few
 * frames. The Setters table then supplies one assignment per row, and the row's label says which
 * of those components it is applied to.
 */
using System.Numerics;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Ui;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Runtime.Tests.Visuals;

/// <summary>The window redraws only when the world's change counter moves: a still frame must leave it, every drawn value must move it.</summary>
public sealed class RedrawTests
{
    /// <summary>
    /// The first word of each label must be a key of the dictionary from StillScene, and the cast
    /// must fit that component. The value has to differ from the one the component starts with, or
    /// the first set would change nothing and the test would fail.
    /// </summary>
    public static TheoryData<string, Action<Component>> Setters => new()
    {
        { "sprite colour", c => ((SpriteRenderer)c).Color = new Rgba(1, 2, 3) },
        { "sprite size", c => ((SpriteRenderer)c).Size = new Vector2(2f, 3f) },
        { "sprite picture", c => ((SpriteRenderer)c).Image = "other.png" },
        { "sprite shape", c => ((SpriteRenderer)c).Shape = SpriteShape.Star },
        { "sprite order", c => ((SpriteRenderer)c).Order = 4 },
        { "sprite label", c => ((SpriteRenderer)c).Label = "7" },
        { "sprite label size", c => ((SpriteRenderer)c).LabelSize = 0.9f },
        { "sprite label colour", c => ((SpriteRenderer)c).LabelColor = new Rgba(1, 2, 3) },
        { "line colour", c => ((LineRenderer)c).Color = new Rgba(1, 2, 3) },
        { "line width", c => ((LineRenderer)c).Width = 0.8f },
        { "line order", c => ((LineRenderer)c).Order = 4 },
        { "line style", c => ((LineRenderer)c).Style = LineStyle.Crayon },
        { "image colour", c => ((Image)c).Color = new Rgba(1, 2, 3) },
        { "image picture", c => ((Image)c).Picture = "other.png" },
        { "image roundness", c => ((Image)c).Roundness = 0.9f },
        { "label colour", c => ((TextLabel)c).Color = new Rgba(1, 2, 3) },
        { "label size", c => ((TextLabel)c).FontSize = 50f },
        { "label alignment", c => ((TextLabel)c).Align = TextAlign.Left },
        { "label text", c => ((TextLabel)c).Text = "new" },
    };

    /// <summary>
    /// The caller takes over the world and has to dispose it, which the tests do through their _w
    /// variable.
    /// </summary>
    private static (World World, HeadlessHost Host, Dictionary<string, Component> Drawn) StillScene()
    {
        var world = new World();
        var host = new HeadlessHost(world);
        var drawn = new Dictionary<string, Component>
        {
            ["sprite"] = world.CreateObject("Sprite").AddComponent<SpriteRenderer>(),
            ["line"] = world.CreateObject("Line").AddComponent<LineRenderer>(),
        };
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        drawn["image"] = world.CreateObject("Image", canvas).AddComponent<Image>();
        drawn["label"] = world.CreateObject("Label", canvas).AddComponent<TextLabel>();
        // Lets the changes that come from creating the objects settle, so that later movement of
        // the counter belongs to the test.
        host.Frames(3);
        return (world, host, drawn);
    }

    [Fact]
    public void A_still_frame_leaves_the_change_counter_alone()
    {
        var (world, host, _) = StillScene();
        using var _w = world;
        long still = world.ChangeVersion;
        host.Frames(10);
        Assert.Equal(still, world.ChangeVersion);
    }

    [Theory]
    [MemberData(nameof(Setters))]
    public void Every_drawn_value_moves_the_change_counter_and_the_same_value_again_does_not(string what, Action<Component> set)
    {
        var (world, host, drawn) = StillScene();
        using var _w = world;
        // "sprite label size" picks the sprite and "label size" the text label, because only the
        // first word counts.
        var target = drawn[what.Split(' ')[0]];

        long before = world.ChangeVersion;
        set(target);
        // No frame has run since the set, so the setter itself must move the counter.
        long after = world.ChangeVersion;
        Assert.True(after > before, $"{what} did not move the counter");

        set(target);
        // The frame brings out a change that would only be counted later. The table builds its
        // colours and sizes anew at each call, so they have to be compared by value.
        host.Frame();
        Assert.Equal(after, world.ChangeVersion);
    }
}
