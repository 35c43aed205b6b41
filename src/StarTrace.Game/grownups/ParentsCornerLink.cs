using StarTrace.Game.Content;
using StarTrace.Runtime;

namespace StarTrace.Game.GrownUps;

/// <summary>The way into the parents' corner, for the menu's parent gate to run once it is passed.</summary>
public sealed class ParentsCornerLink : Component
{
    public void Open() => World.Scenes.Load(ContentNames.ParentsCornerScene);
}
