/*
 * Presses one object holding three components, a, b and c, where a's handler may change the object
 * before b and c get their turn. Each journals its id when it hears the press, so the journal
 * shows that a component's state is looked at when its turn comes, not when delivery begins.
 */
namespace StarTrace.Runtime.Tests.Core;

/// <summary>The one delivery rule for contact and press callbacks, seen through pointer presses.</summary>
public class DeliveryTests
{
    private sealed class Pressable : Component
    {
        public string Id = "";
        public List<string>? Journal;
        public Action<Pressable>? OnPress;

        protected override void OnPointerPress()
        {
            // Journalled before the hook, so a is listed even when its own action destroys the
            // object.
            Journal!.Add(Id);
            OnPress?.Invoke(this);
        }
    }

    public static TheoryData<string, string[]> Cases => new()
    {
        // What the first component does when pressed, and who hears the press.
        { "nothing", ["a", "b", "c"] },
        { "destroys its neighbour", ["a", "c"] },
        { "disables its neighbour", ["a", "c"] },
        { "destroys the object", ["a"] },
        { "deactivates the object", ["a"] },
        { "adds a component", ["a", "b", "c"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_component_hears_the_press_only_if_still_alive_active_and_enabled_at_its_turn(string firstDoes, string[] heard)
    {
        using var world = new World();
        var obj = world.CreateObject("Target");
        var journal = new List<string>();
        Pressable Add(string id) => (Pressable)obj.AddComponent(new Pressable { Id = id, Journal = journal });
        var a = Add("a");
        var b = Add("b");
        Add("c");
        a.OnPress = _ =>
        {
            switch (firstDoes)
            {
                case "destroys its neighbour": world.Destroy(b); break;
                case "disables its neighbour": b.Enabled = false; break;
                case "destroys the object": world.Destroy(obj); break;
                case "deactivates the object": obj.SetActive(false); break;
                // The press is not passed to a component added during its delivery, so "late" is
                // missing from the journal.
                case "adds a component": Add("late"); break;
            }
        };

        world.DeliverPointerPress(obj);

        Assert.Equal(heard, journal);
    }
}
