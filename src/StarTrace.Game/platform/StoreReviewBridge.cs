using StarTrace.Runtime;
using StarTrace.Services.StoreReview;

namespace StarTrace.Game.Platform;

/// <summary>The review prompt through the desktop's in-game notice.</summary>
public sealed class StoreReviewBridge : IStoreReview
{
    public StoreReviewBridge(World world) => Notice = new StoreReviewNotice(world);

    public StoreReviewNotice Notice { get; }

    public void RequestReview() => Notice.Show();
}
