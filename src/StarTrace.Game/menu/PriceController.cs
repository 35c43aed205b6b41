using StarTrace.Game.Profile;
using StarTrace.Game.Services;
using StarTrace.Runtime;

namespace StarTrace.Game.Menu;

/// <summary>
/// Opens the prize box: hides the banner, shows an interstitial that is ready, shows the display of every
/// owned prize and clears the menu's prize badge count.
/// </summary>
public sealed class PriceController : Component
{
    /// <summary>Entry i is the display of prize i, placed inactive; at most one per prize.</summary>
    public SceneObject?[] Prices = [];

    /// <summary>The profile's own prize flags, as taken at start.</summary>
    public bool[] prBool = [];

    protected override void OnStart()
    {
        var ads = Admop.Instance(World);
        ads?.HideBanner();
        if (ads?.interstitial != null && ads.interstitial.IsLoaded()) ads.interstitial.Show();

        var profile = GameInfo.Instance(World);
        if (profile == null) return;
        prBool = profile.StoreObject;
        for (int i = 0; i < Prices.Length && i < prBool.Length; i++)
            if (prBool[i]) Prices[i]?.SetActive(true);
        profile.PrizeNotinfication = 0;
        profile.saveNotification();
    }
}
