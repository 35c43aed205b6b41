namespace StarTrace.Services.Ads;

/// <summary>A full-screen card between screens; it can be closed after two seconds.</summary>
public sealed class DemoInterstitial : DemoFullScreenAd
{
    public const float CloseSeconds = 2f;

    internal DemoInterstitial(DemoAdNetwork network, string unitId) : base(network, unitId)
    {
    }

    public override float CloseDelay => CloseSeconds;
}
