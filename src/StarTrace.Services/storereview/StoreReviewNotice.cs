using StarTrace.Runtime;
using StarTrace.Services.Notices;

namespace StarTrace.Services.StoreReview;

/// <summary>
/// The desktop's stand-in for a store's rate-this-app prompt: a short notice across the top of the screen.
/// No store is contacted.
/// </summary>
public sealed class StoreReviewNotice
{
    public const string ObjectName = "StoreReviewNotice";
    /// <summary>String-table key of the notice.</summary>
    public const string TextKey = "review.ask";

    /// <summary>Scaled seconds the notice stays up.</summary>
    public const float ShowSeconds = 3f;

    private readonly World _world;

    public StoreReviewNotice(World world) => _world = world;

    /// <summary>How many times the prompt was asked for in this run.</summary>
    public int Requests { get; private set; }

    public void Show()
    {
        Requests++;
        NoticeCard.Show(_world, ObjectName, TextKey, ShowSeconds);
    }
}
