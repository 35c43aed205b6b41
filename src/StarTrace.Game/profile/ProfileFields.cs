namespace StarTrace.Game.Profile;

/// <summary>
/// The profile's values in the stored settings, one row each: the key, how the value is kept, what a missing one
/// reads as. <see cref="GameInfo"/>'s save and load operations all go through these rows.
/// </summary>
public static class ProfileFields
{
    /// <summary>The voice switch: stored as 1 (sound on) by the first run, read as 0 (off) if it is missing later.</summary>
    public static readonly StoredInt Voice = new(GameInfo.VoiceKey, missing: 0, firstRun: 1);

    public static readonly StoredInt Points = new(GameInfo.PointsKey, missing: 0);

    public static readonly StoredFlags StoreObject = new(GameInfo.StoreObjectKey, entries: GameInfo.PrizeCount);

    public static readonly StoredInt ReviewCounter = new(GameInfo.ReviewCounterKey, missing: 0);

    public static readonly StoredInt PrizeNotinfication = new(GameInfo.PrizeNotinficationKey, missing: 0);
}
