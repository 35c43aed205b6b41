using StarTrace.Game.Profile;
using StarTrace.Runtime;

namespace StarTrace.Game.Services;

/// <summary>The button that offers 200 points for watching a rewarded advert.</summary>
public sealed class add200 : Component
{
    public void ShowRewardedVido() => Admop.Instance(World)?.ShowRewardedVido(Constant.Reward200Coin);
}
