/*
 * Checks the shipped level list through one catalog, loaded once from the real content folder and
 * only read by the tests. They follow its links from family to screen to scene, and compare level
 * order and labels with what the digits require. Other test classes take the content folder from
 * here as well.
 */
using StarTrace.Game.Content;
using StarTrace.Runtime.Scenes;
using StarTrace.Services.Levels;

namespace StarTrace.Game.Tests.Content;

/// <summary>The shipped content/levels.json against what the game's logic relies on.</summary>
public sealed class LevelListContentTests
{
    internal static string ContentRoot =>
        ContentSceneSource.FindContentRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the test output");

    private static readonly LevelCatalog Catalog = LevelCatalog.Load(Path.Combine(ContentRoot, LevelPackage.FileName));

    [Theory]
    [InlineData(ContentNames.LetterSelectScene)]
    [InlineData(ContentNames.NumberSelectScene)]
    [InlineData(ContentNames.ColorSelectScene)]
    [InlineData(ContentNames.ArabicNumberSelectScene)]
    public void Each_family_returns_to_its_own_level_select_screen(string family)
    {
        // Checks the link both ways: the family names a screen whose scene is the family itself,
        // and the level after the family's last one is that screen again.
        var f = Catalog.Family(family);
        Assert.NotNull(f);
        Assert.NotEmpty(f!.Levels);
        var screen = Catalog.Find(f.Screen)!;
        Assert.True(screen.IsScreen);
        Assert.Equal(family, screen.Scene);
        Assert.Equal(f.Screen, Catalog.Next(f.Levels[^1].Name));
    }

    [Theory]
    [InlineData(ContentNames.AfterLastLevel)]
    [InlineData(ContentNames.ArabicNumberSelectScene)]
    public void The_destinations_after_a_last_level_are_level_names_with_a_scene(string level)
    {
        var e = Catalog.Find(level);
        Assert.NotNull(e);
        Assert.True(File.Exists(Path.Combine(ContentRoot, "scenes", e!.Scene + ".json")), $"no scene file for {e.Scene}");
    }

    [Fact]
    public void Only_the_arabic_family_has_scenes_whose_name_marks_it()
    {
        // Comparing two booleans tests both directions: an Arabic scene without the marker fails,
        // and so does a marked scene in another family.
        foreach (var f in Catalog.Families)
            foreach (var l in f.Levels)
                Assert.True(l.Scene.Contains(ContentNames.ArabicMarker, StringComparison.Ordinal) == (f.Name == ContentNames.ArabicNumberSelectScene),
                    $"{f.Name}: {l.Scene}");
    }

    [Fact]
    public void The_number_families_run_through_the_digits_in_order()
    {
        Assert.Equal(Enumerable.Range(0, 10).Select(d => $"Number{d}"),
            Catalog.Family(ContentNames.NumberSelectScene)!.Levels.Select(l => l.Scene).Where(s => s.StartsWith("Number", StringComparison.Ordinal)));
        // The digits are checked by label, as characters counted up from U+0660, so d = 3 expects
        // U+0663.
        Assert.Equal(Enumerable.Range(0, 10).Select(d => ((char)('\u0660' + d)).ToString()),
            Catalog.Family(ContentNames.ArabicNumberSelectScene)!.Levels.Where(l => l.Scene.StartsWith("ArabicNumber", StringComparison.Ordinal)).Select(l => l.Label));
    }
}
