namespace StarTrace.Game.Platform;

/// <summary>The store's rate-this-app prompt; whether anything is shown is the platform's decision.</summary>
public interface IStoreReview
{
    void RequestReview();
}
