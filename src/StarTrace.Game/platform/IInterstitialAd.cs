namespace StarTrace.Game.Platform;

/// <summary>A full-screen advert between screens, as the advertising SDK hands it out.</summary>
public interface IInterstitialAd
{
    bool IsLoaded();
    void Show();
}
