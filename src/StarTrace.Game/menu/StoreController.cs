using StarTrace.Game.Profile;
using StarTrace.Runtime;

namespace StarTrace.Game.Menu;

/// <summary>Credits points to the profile from a button and refreshes the menu's balance.</summary>
public sealed class StoreController : Component
{
    /// <summary>Adds <paramref name="number"/> points, without a bound: a negative number takes points away.</summary>
    public void BuyCoin(int number)
    {
        var profile = GameInfo.Instance(World);
        if (profile == null) return;
        profile.AddPoint(number);
        TrainSoundController.instance(World)?.ChangeTextPoint();
    }
}
