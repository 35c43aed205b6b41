using StarTrace.Game.Profile;
using StarTrace.Runtime;

namespace StarTrace.Game.Services;

/// <summary>Shows the banner when its screen starts and counts the start for interstitial pacing.</summary>
public sealed class AdsCount : Component
{
    protected override void OnStart()
    {
        var ads = Admop.Instance(World);
        if (ads == null) return;
        ads.ShowBanner();
        var profile = GameInfo.Instance(World);
        if (profile != null) Admop.CountScreenStart(profile);
    }
}
