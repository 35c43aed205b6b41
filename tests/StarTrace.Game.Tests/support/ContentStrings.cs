using StarTrace.Runtime;
using StarTrace.Runtime.Texts;

namespace StarTrace.Game.Tests;

internal static class ContentStrings
{
    /// <summary>The game's own string tables, in English, outside any world.</summary>
    public static Strings English() => Strings.FromFolder(Path.Combine(Content.LevelListContentTests.ContentRoot, "strings"), new Log());

    /// <summary>Gives a world built over scenes made in the test the game's own string tables, in English.</summary>
    public static World WithContentStrings(this World world)
    {
        world.Services.Add(Strings.FromFolder(Path.Combine(Content.LevelListContentTests.ContentRoot, "strings"), world.Log));
        return world;
    }
}
