namespace StarTrace.Services.Ads;

/// <summary>
/// A full-screen card with a progress bar: once the bar is full the reward is earned. It can be closed at any
/// time; closed before the bar is full, it grants nothing.
/// </summary>
public sealed class DemoRewarded : DemoFullScreenAd
{
    public const float WatchSeconds = 5f;

    /// <summary>What the network reports as granted; the game decides by its own reward identifier.</summary>
    public const string RewardType = "demo";

    internal DemoRewarded(DemoAdNetwork network, string unitId) : base(network, unitId)
    {
    }

    public override float CloseDelay => 0f;

    public bool Earned { get; private set; }

    public event Action<string, double>? UserEarnedReward;

    internal override void Shown(float seconds)
    {
        if (Earned || seconds < WatchSeconds) return;
        Earned = true;
        Network.Post(() => UserEarnedReward?.Invoke(RewardType, 1));
    }
}
