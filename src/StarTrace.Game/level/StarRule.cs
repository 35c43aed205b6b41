namespace StarTrace.Game.Level;

/// <summary>
/// Stars earned by the share of the level's time still left when the result shows: the one rule the result
/// panel pays by and the attempt records keep.
/// </summary>
public static class StarRule
{
    /// <summary>The least share of <see cref="GameController.LevelSeconds"/> left for three, two and one star.</summary>
    public const float ThreeStarShare = 0.6f, TwoStarShare = 0.4f, OneStarShare = 0.001f;

    public static int StarsFor(float secondsLeft)
    {
        float r = secondsLeft / GameController.LevelSeconds;
        return r >= ThreeStarShare ? 3 : r >= TwoStarShare ? 2 : r >= OneStarShare ? 1 : 0;
    }
}
