using StarTrace.Game.Profile;
using StarTrace.Game.Services;
using StarTrace.Runtime;

namespace StarTrace.Game.Level;

/// <summary>The time-up offer: watch an advert for 15 more seconds, or give the level up. Either answer hides the panel.</summary>
public sealed class TimeUpPanelManeger : Component
{
    /// <summary>Asks for the advert; the panel does not wait for what comes of it.</summary>
    public void YesBtnClick()
    {
        Admop.Instance(World)?.ShowRewardedVido(Constant.Reward15Sec);
        Object.SetActive(false);
    }

    public void NoBtnClick()
    {
        World.FindComponent<LastPoint>()?.Fail();
        Object.SetActive(false);
    }
}
