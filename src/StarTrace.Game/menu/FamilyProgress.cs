using System.Globalization;
using StarTrace.Runtime;
using StarTrace.Runtime.Ui;
using StarTrace.Services.Levels;

namespace StarTrace.Game.Menu;

/// <summary>
/// A family card's progress: the stars earned in the family out of the stars it holds ("7/30"), read from the
/// level package's records when the menu starts.
/// </summary>
public sealed class FamilyProgress : Component
{
    /// <summary>The family's name in the level list, such as "MadNumber".</summary>
    public string Family = "";

    public TextLabel? Label;

    protected override void OnStart()
    {
        var family = LevelPackage.Of(World)?.Catalog.Family(Family);
        if (family == null)
        {
            Log.Error($"The family progress on '{Object.Path}' names the family '{Family}', which the level list does not hold");
            Object.SetActive(false);
            return;
        }
        var (earned, possible) = Count(LevelPackage.Of(World)!, family);
        if (Label != null) Label.Text = earned.ToString(CultureInfo.InvariantCulture) + "/" + possible.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Stars earned and stars possible (three a level) in a family.</summary>
    public static (int Earned, int Possible) Count(LevelPackage package, LevelFamily family)
    {
        int earned = 0;
        foreach (var level in family.Levels) earned += package.Stars(level.Name);
        return (earned, 3 * family.Levels.Count);
    }
}
