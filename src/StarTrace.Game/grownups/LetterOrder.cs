using StarTrace.Services.Levels;

namespace StarTrace.Game.GrownUps;

/// <summary>
/// Small letters first: in each family that has both, the levels of small letters (a level labelled with one lower
/// case letter) come before the capitals, each part in its own order. The capitals-first order is the list's own.
/// </summary>
public static class LetterOrder
{
    public static void Apply(LevelPackage levels, bool smallFirst)
    {
        foreach (var family in levels.Catalog.Families)
        {
            var small = family.Levels.Where(IsSmallLetter).ToList();
            bool mixed = small.Count > 0 && small.Count < family.Levels.Count;
            if (!smallFirst || !mixed)
            {
                levels.Arrange(family.Name, null);
                continue;
            }
            levels.Arrange(family.Name, [.. small, .. family.Levels.Where(l => !IsSmallLetter(l))]);
        }
    }

    private static bool IsSmallLetter(LevelEntry level) => level.Label.Length == 1 && char.IsLower(level.Label[0]);
}
