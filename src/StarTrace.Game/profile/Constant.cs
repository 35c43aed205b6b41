namespace StarTrace.Game.Profile;

/// <summary>The reward identifiers that rewarded adverts carry, compared exactly.</summary>
public static class Constant
{
    public const string Reward200Coin = "Reward200Coin";
    public const string Reward15Sec = "Reward15Sec";
}
