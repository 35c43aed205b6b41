using StarTrace.Game.Content;
using StarTrace.Runtime;
using StarTrace.Runtime.Physics2D;

namespace StarTrace.Game.Activities;

/// <summary>Lets a character go: its 2D body turns dynamic when the "Play" button is pressed, and the physics moves it from then on.</summary>
public sealed class Player : Component
{
    public Body2D? rb;

    protected override void OnFrame()
    {
        if (rb != null && World.Input.GetButtonDown(ContentNames.PlayButton)) rb.Kind = BodyKind.Dynamic;
    }
}
