using StarTrace.Game.Content;
using StarTrace.Runtime;

namespace StarTrace.Game.Menu;

/// <summary>Returns to the main menu on the back key, whatever else the screen shows, or from a button.</summary>
public sealed class backBtn : Component
{
    protected override void OnFrame()
    {
        if (World.Input.BackPressed) BackToMain();
    }

    public void BackToMain() => World.Scenes.Load(ContentNames.MenuScene);
}
