namespace StarTrace.Game.Level;

/// <summary>Stars earned by the share of the level's time still left when the result shows.</summary>
public static class StarRule
{
    public static int StarsFor(float secondsLeft)
    {
        float r = secondsLeft / GameController.LevelSeconds;
        return r >= 0.6f ? 3 : r >= 0.4f ? 2 : r >= 0.001f ? 1 : 0;
    }
}
