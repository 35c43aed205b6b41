namespace StarTrace.Game.Platform;

/// <summary>A rewarded advert as the advertising SDK hands it out.</summary>
public interface IRewardedAd
{
    bool IsLoaded();
    void Show();
}
