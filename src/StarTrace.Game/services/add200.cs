using StarTrace.Game.GrownUps;
using StarTrace.Game.Profile;
using StarTrace.Runtime;

namespace StarTrace.Game.Services;

/// <summary>The button that offers 200 points for watching a rewarded advert; with the adverts off it is not shown.</summary>
public sealed class add200 : Component
{
    protected override void OnStart()
    {
        if (!GrownUpChoices.AdvertsOn(World)) Object.SetActive(false);
    }

    public void ShowRewardedVido() => Admop.Instance(World)?.ShowRewardedVido(Constant.Reward200Coin);
}
