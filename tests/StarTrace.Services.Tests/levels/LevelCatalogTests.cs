/*
 * Checks how a level list in JSON becomes a catalog, and how that catalog answers lookups by level
 * name, by scene name and by "what comes next". Most tests parse the two-family list below, whose
 * entries leave out optional fields on purpose, and then query the result. The last test feeds in
 * lists with faults and checks that parsing throws instead of returning a partial catalog.
 */
using StarTrace.Services.Levels;

namespace StarTrace.Services.Tests.Levels;

public sealed class LevelCatalogTests
{
    /// <summary>
    /// N1 has no label, N2 has neither scene nor label, and only the second family has a title, so
    /// the fallback values get exercised. Changing an entry here changes the expected values in the
    /// tests that parse it.
    /// </summary>
    internal const string TwoFamilies = """
        {
          "screens": { "Grid": "GridScene", "Numbers": "NumbersScreen", "Arabic": "ArabicScreen" },
          "families": [
            { "name": "Numbers", "screen": "Numbers", "levels": [
              { "level": "N0", "scene": "Number0", "label": "0" },
              { "level": "N1", "scene": "Number1" },
              { "level": "N2" } ] },
            { "name": "Arabic", "title": "Arabic numbers", "screen": "Arabic", "levels": [
              { "level": "A0", "scene": "ArabicNumber0" } ] }
          ]
        }
        """;

    /// <summary>
    /// The order stays inside one family: N2 leads to its screen "Numbers" and not on to A0, the
    /// first level of the next family. Screens and unknown names both answer null.
    /// </summary>
    [Theory]
    [InlineData("N0", "N1")]
    [InlineData("N1", "N2")]
    [InlineData("N2", "Numbers")]   // after a family's last level: its screen
    [InlineData("A0", "Arabic")]    // a family of one level
    [InlineData("Numbers", null)]   // a screen has no next level
    [InlineData("Grid", null)]
    [InlineData("nope", null)]
    public void Next_goes_through_the_family_in_order_and_then_back_to_its_screen(string level, string? next)
    {
        var catalog = LevelCatalog.Parse(TwoFamilies, "levels.json");
        Assert.Equal(next, catalog.Next(level));
    }

    [Fact]
    public void Entries_keep_their_family_order_and_fill_in_scene_and_label()
    {
        var catalog = LevelCatalog.Parse(TwoFamilies, "levels.json");
        var numbers = catalog.Family("Numbers")!;
        Assert.Equal(new[] { "N0", "N1", "N2" }, numbers.Levels.Select(l => l.Name));
        Assert.Equal(new[] { "Number0", "Number1", "N2" }, numbers.Levels.Select(l => l.Scene));
        // A missing label falls back to the level name, not to the scene: N1 runs "Number1" but is
        // labelled "N1".
        Assert.Equal(new[] { "0", "N1", "N2" }, numbers.Levels.Select(l => l.Label));
        Assert.Equal("Numbers", numbers.Title);
        Assert.Equal("N1", catalog.ForScene("Number1")!.Name);
        // Screens can be found by scene name too, not only levels.
        Assert.Equal("Grid", catalog.ForScene("GridScene")!.Name);
        Assert.True(catalog.Find("Grid")!.IsScreen);
        Assert.Null(catalog.ForScene("menu"));
    }

    [Fact]
    public void A_level_scene_shared_with_a_screen_entry_answers_the_level()
    {
        // One scene may serve both a screen and a level, whereas two levels sharing one are
        // refused. The lookup then has to prefer the level.
        var catalog = LevelCatalog.Parse("""
            { "screens": { "S": "Same" }, "families": [ { "name": "F", "screen": "S", "levels": [ { "level": "L", "scene": "Same" } ] } ] }
            """, "x");
        Assert.Equal("L", catalog.ForScene("Same")!.Name);
    }

    /// <summary>
    /// Each row pairs a list with a fragment its message must contain. The 'S' row shows that
    /// screens and levels share one set of names.
    /// </summary>
    public static TheoryData<string, string> BrokenLists => new()
    {
        { "{ not json", "not valid JSON" },
        { "[]", "one object" },
        { """{ "screens": { "S": "S" }, "families": [ { "name": "F", "screen": "S", "levels": [ { "level": "S" } ] } ] }""", "'S' is used twice" },
        { """{ "screens": { "S": "S" }, "families": [ { "name": "F", "screen": "S", "levels": [ { "level": "A", "scene": "X" }, { "level": "B", "scene": "X" } ] } ] }""", "'X' serves both 'A' and 'B'" },
        { """{ "screens": {}, "families": [ { "name": "F", "screen": "Missing", "levels": [] } ] }""", "family 'F': its screen 'Missing'" },
        { """{ "screens": { "S": "S" }, "families": [ { "name": "F", "screen": "S" } ] }""", "family 'F': \"levels\" is missing" },
        { """{ "screens": { "S": "S" }, "families": [ { "name": "F", "screen": "S", "levels": [ { "level": "A", "scene": "../secret" } ] } ] }""", "not a plain scene name" },
        { """{ "screens": { "S": "S" }, "families": [ { "name": "F", "screen": "S", "levels": [ { "level": "" } ] } ] }""", "level #0: \"level\": must not be empty" },
        { """{ "screens": { "S": 3 } }""", "screen 'S': must be a text" },
        { """{ "screens": { "S": "S" }, "families": [ { "name": "F", "screen": "S", "levels": [] }, { "name": "F", "screen": "S", "levels": [] } ] }""", "family 'F': named twice" },
    };

    [Theory]
    [MemberData(nameof(BrokenLists))]
    public void A_broken_list_is_refused_with_a_message_naming_the_file_and_the_fault(string json, string expected)
    {
        // The second argument only names the source in messages; the JSON itself is passed as
        // text.
        var e = Assert.Throws<LevelCatalogException>(() => LevelCatalog.Parse(json, "content/levels.json"));
        Assert.StartsWith("content/levels.json", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
