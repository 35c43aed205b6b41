using StarTrace.Runtime;
using StarTrace.Services.StoreReview;

namespace StarTrace.Game.Platform;

/// <summary>The review prompt through the desktop's in-game notice, which the main menu shows.</summary>
public sealed class StoreReviewBridge : IStoreReview
{
    public StoreReviewNotice Notice { get; } = new();

    public void RequestReview() => Notice.Request();

    /// <summary>The world's bridge; none in a world set up without the desktop's notice.</summary>
    public static StoreReviewBridge? Of(World world) => world.Services.Get<StoreReviewBridge>();
}
