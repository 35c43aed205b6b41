/*
 * Counts the calls made through two platform interfaces, so a test can assert how many arrived.
 */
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
