using StarTrace.Game.Content;
using StarTrace.Game.Platform;
using StarTrace.Runtime;
using StarTrace.Services.Application;

namespace StarTrace.Game.Menu;

/// <summary>
/// The store-rating notice on the main menu. A review asked for at launch waits for the menu (a launch that starts in
/// a level keeps it until the child comes back), then shows on a card in the title's place, where it covers none of
/// the child's buttons, and goes by itself after a while or at its cross. Its rate button asks the parent gate;
/// passing the gate opens the store page.
/// </summary>
public sealed class StoreRatingNotice : Component
{
    /// <summary>The card, shown only while the notice is up.</summary>
    public SceneObject? Card;

    /// <summary>What the card hides while it is up (the title it stands in for).</summary>
    public SceneObject? Covered;

    /// <summary>Scaled seconds the card stays up unless closed.</summary>
    public float ShowSeconds = 12f;

    private float _left;

    protected override void OnStart() => Card?.SetActive(false);

    protected override void OnFrame()
    {
        if (StoreReviewBridge.Of(World)?.Notice.TakePending() == true) Show();
        if (_left <= 0f) return;
        _left -= World.Time.DeltaTime;
        if (_left <= 0f) Close();
    }

    private void Show()
    {
        Card?.SetActive(true);
        Covered?.SetActive(false);
        _left = ShowSeconds;
    }

    /// <summary>The card's cross.</summary>
    public void Close()
    {
        _left = 0f;
        Card?.SetActive(false);
        Covered?.SetActive(true);
    }

    /// <summary>What passing the parent gate for the rate button does.</summary>
    public void OpenStorePage()
    {
        Close();
        var addresses = OutsideAddresses.Of(World);
        if (addresses != null) World.Services.Get<ApplicationHost>()?.OpenUrl(addresses.StorePage);
    }
}
