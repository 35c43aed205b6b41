/*
 * Builds a Dial hierarchy with overloaded and hidden members, loads it from a scratch scene, and
 * checks which member each name in the file reaches.
 */
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Ui;

namespace StarTrace.Runtime.Tests.Scenes;

public class Dial : Component
{
    public int Level;
    public readonly List<string> Calls = new();

    public void Set(string text) => Calls.Add($"text {text}");
    public void Set(int number) => Calls.Add($"number {number}");
    public virtual void Reset() => Calls.Add("Dial.Reset");
}

public sealed class FineDial : Dial
{
    /// <summary>
    /// Hides an int with a float of the same name. The file's 2.5 fits only this one, so reading it
    /// back shows which member was set.
    /// </summary>
    public new float Level { get; set; }
    public new void Reset() => Calls.Add("FineDial.Reset");
}

/// <summary>Which member a name reaches must not hang on the order reflection lists members in, which a native build changes.</summary>
public sealed class OverloadTests
{
    [Fact]
    public void Overloads_are_tried_in_a_fixed_order_and_a_hidden_member_gives_way_to_the_most_derived()
    {
        using var content = new ScratchContent().Write("scenes/dials.json", """
            { "objects": [{ "name": "Dial", "components": [
                { "kind": "FineDial", "Level": 2.5 },
                { "kind": "Button", "onClick": [
                    { "target": "@Dial", "handler": "FineDial.Set", "arg": 7 },
                    { "target": "@Dial", "handler": "FineDial.Set", "arg": "seven" },
                    { "target": "@Dial", "handler": "FineDial.Reset" } ] },
                { "kind": "UiRect" } ] }] }
            """);
        using var world = new World(new ContentSceneSource(content.Root, Content.Kinds().Register(typeof(FineDial))));
        world.Scenes.LoadNow("dials");
        var dial = world.FindByPath("Dial")!.GetComponent<FineDial>()!;
        Assert.Equal(2.5f, dial.Level);

        // The number 7 picks Set(int) and "seven" picks Set(string), both inherited from Dial.
        // Reset exists on both classes, and the one declared on FineDial must run.
        dial.Object.GetComponent<Button>()!.Click.Invoke();
        Assert.Equal(new[] { "number 7", "text seven", "FineDial.Reset" }, dial.Calls);
    }
}
