/*
 * Checks that the star flags saved per level add up to the "earned/possible" text on the menu's
 * family cards, using the real content with empty in-memory settings. The flags are written before
 * the menu scene is loaded, so the cards find them when they start.
 */
using StarTrace.Game.Content;
using StarTrace.Game.Tests.Content;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Storage;
using StarTrace.Runtime.Ui;
using StarTrace.Services.Levels;

namespace StarTrace.Game.Tests.Menu;

/// <summary>The menu's family cards show the stars earned out of the stars each family holds.</summary>
public sealed class FamilyProgressTests
{
    [Fact]
    public void Each_family_card_counts_its_stars_out_of_three_a_level()
    {
        using var world = GameSetup.CreateWorld(LevelListContentTests.ContentRoot, StoredSettings.InMemory());
        var log = world.Capture();
        var host = new HeadlessHost(world);
        var package = LevelPackage.Of(world)!;
        // Two flags on the first level and one on the third make 3 stars, a sum that neither the
        // number of levels touched (2) nor any single level would give.
        var numbers = package.Catalog.Family(ContentNames.NumberSelectScene)!;
        package.SetBool(numbers.Levels[0].Name, "star_1", true);
        package.SetBool(numbers.Levels[0].Name, "star_2", true);
        package.SetBool(numbers.Levels[2].Name, "star_1", true);

        world.Scenes.LoadNow(GameSetup.FirstScene);
        host.Frames(2);

        string Count(string card) => world.FindByPath($"MenuCanvas/LevelButtons/{card}/Progress/Count")!.GetComponent<TextLabel>()!.Text;
        Assert.Equal($"3/{3 * numbers.Levels.Count}", Count("BtnNumbers"));
        // No letter level was given a star, so a 0 here shows that the stars of one family do not
        // leak into another.
        Assert.Equal($"0/{3 * package.Catalog.Family(ContentNames.LetterSelectScene)!.Levels.Count}", Count("BtnLetters"));
        Assert.Empty(log.Errors());
    }
}
