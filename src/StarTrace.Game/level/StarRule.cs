namespace StarTrace.Game.Level;

/// <summary>
/// Stars earned, the one rule the result panel pays by and the attempt records keep. With a clock: by the share of
/// the clock's seconds still left when the result shows. With no clock: by how carefully the figure was written,
/// each miss (a stroke over a no-go zone) and each stroke begun in the wrong place costing a little.
/// </summary>
public static class StarRule
{
    /// <summary>The least share of the clock left for three, two and one star.</summary>
    public const float ThreeStarShare = 0.6f, TwoStarShare = 0.4f, OneStarShare = 0.001f;

    /// <summary>With no clock: at most this many slips (misses and wrong starts) still earn two stars; more earn one.</summary>
    public const int SlipsForTwoStars = 2;

    public static int StarsFor(float secondsLeft, float clockSeconds = GameController.LevelSeconds)
    {
        float r = secondsLeft / clockSeconds;
        return r >= ThreeStarShare ? 3 : r >= TwoStarShare ? 2 : r >= OneStarShare ? 1 : 0;
    }

    /// <summary>With no clock every finished level earns a star; a clean one earns three.</summary>
    public static int StarsForCare(int misses, int wrongStarts)
    {
        int slips = misses + wrongStarts;
        return slips == 0 ? 3 : slips <= SlipsForTwoStars ? 2 : 1;
    }

    /// <summary>The stars of the level <paramref name="level"/> runs, as they stand now.</summary>
    public static int StarsFor(GameController level, int wrongStarts) =>
        level.HasClock ? StarsFor(level.Timer, level.ClockSeconds) : StarsForCare(level.LosePoint, wrongStarts);
}
