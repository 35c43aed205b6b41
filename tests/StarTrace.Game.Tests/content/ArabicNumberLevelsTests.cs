using StarTrace.Game.Content;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Game.Tests.Content;

/// <summary>The Arabic-Indic numerals family: ٠ to ٩, whose last level leads back to its own screen by its scene name.</summary>
public sealed class ArabicNumberLevelsTests : TracingFamilyTests<ArabicNumberLevelsTests>, ITracingFamily
{
    public static string Screen => ContentNames.ArabicNumberSelectScene;

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_figure_shows_the_fonts_own_glyph_under_its_guide(string level)
    {
        using var run = new TracingRun(level);
        var picture = run.World.FindByPath("Figure/Picture")?.GetComponent<SpriteRenderer>();
        Assert.True(picture != null, $"{level} has no glyph under its guide");
        Assert.Equal($"arabic-digit-{level[^1]}.png", picture!.Image);
        Assert.True(picture.Order < run.World.FindByPath(ContentNames.FigureGuidePath)!.Children[0].GetComponent<LineRenderer>()!.Order);
    }
}
