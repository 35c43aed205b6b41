using StarTrace.Game.Platform;

namespace StarTrace.Game.Tests.Support;

public sealed class CountingStoreReview : IStoreReview
{
    public int Requests;
    public void RequestReview() => Requests++;
}

public sealed class CountingScreenSleep : IScreenSleep
{
    public int Calls;
    public void KeepScreenAwake() => Calls++;
}

public sealed class FakeInterstitial : IInterstitialAd
{
    public bool Loaded;
    public int Shows;
    public bool IsLoaded() => Loaded;
    public void Show() => Shows++;
}
