using StarTrace.Game.Level;
using StarTrace.Runtime;

namespace StarTrace.Game.Activities;

/// <summary>
/// Counts one step of the level when its object is shown: an answer level's reply object carries it, so the
/// right answer ends the level through the level-end object, with stars for the time left.
/// </summary>
public sealed class CountOnShow : Component
{
    protected override void OnActivate() => GameController.Instance(World)?.AddCounter();
}
