namespace StarTrace.Services.StoreReview;

/// <summary>
/// The desktop's stand-in for a store's rate-this-app prompt. The desktop has no store to ask, so a request is kept
/// until the game can show its own notice where it covers nothing a child needs (the main menu does, once), and the
/// notice's link to the store page goes through the parent gate. No store is contacted.
/// </summary>
public sealed class StoreReviewNotice
{
    /// <summary>String-table key of the notice.</summary>
    public const string TextKey = "review.ask";

    /// <summary>How many times the prompt was asked for in this run.</summary>
    public int Requests { get; private set; }

    /// <summary>True from a request until the notice has been taken to be shown.</summary>
    public bool Pending { get; private set; }

    public void Request()
    {
        Requests++;
        Pending = true;
    }

    /// <summary>True once for each request that waits: the caller shows the notice.</summary>
    public bool TakePending()
    {
        bool pending = Pending;
        Pending = false;
        return pending;
    }
}
