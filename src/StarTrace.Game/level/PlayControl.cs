using StarTrace.Game.Content;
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

    protected override void OnStart()
    {
        if (Shown) Control?.SetActive(true);
    }

    public void Press() => World.Input.VirtualButtonDown(ContentNames.PlayButton);
}
