using System.Numerics;
using StarTrace.Game.Content;
using StarTrace.Game.GrownUps;
using StarTrace.Runtime;

namespace StarTrace.Game.Level;

/// <summary>
/// The level frame's big on-screen Play control: pressing it raises the "Play" button, as Space and Enter
/// do, for the frame after the press. Hidden unless the level's character waits for "Play".
/// </summary>
public sealed class PlayControl : Component
{
    public SceneObject? Control;

    /// <summary>Set by levels whose character is let go with "Play".</summary>
    public bool Shown;

    /// <summary>
    /// World units the mascot rises by when it shares the control's corner: a left-handed child's mascot moves to
    /// this side (<see cref="ForLeftHand"/>), and under the control it could be neither seen nor tapped.
    /// </summary>
    public float MascotLift = 2.3f;

    protected override void OnStart()
    {
        if (!Shown) return;
        Control?.SetActive(true);
        if (GrownUpChoices.LeftHanded(World) && World.FindByTag(ContentNames.CharacterTag) is { } mascot)
            mascot.LocalPosition += new Vector3(0f, MascotLift, 0f);
    }

    public void Press() => World.Input.VirtualButtonDown(ContentNames.PlayButton);
}
