using StarTrace.Game.Content;
using StarTrace.Runtime;

namespace StarTrace.Game.GrownUps;

/// <summary>The way into the grown-ups' settings, for the menu's parent gate to run once it is passed.</summary>
public sealed class GrownUpsLink : Component
{
    public void Open() => World.Scenes.Load(ContentNames.GrownUpsScene);
}
