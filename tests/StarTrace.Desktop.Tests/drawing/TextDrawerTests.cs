using StarTrace.Desktop.Drawing;

namespace StarTrace.Desktop.Tests.Drawing;

public sealed class TextDrawerTests
{
    [Theory]
    [InlineData(20f, 0)]    // small labels from the small atlas
    [InlineData(36f, 0)]
    [InlineData(36.5f, 1)]  // a hair taller: the next one, scaled down, never the small one scaled up
    [InlineData(72f, 1)]
    [InlineData(84f, 2)]    // the menu's title
    [InlineData(126f, 2)]   // taller than every atlas: the tallest
    public void Text_is_drawn_from_the_smallest_atlas_at_least_as_tall_as_it_is_shown(float shown, int index)
    {
        Assert.Equal(index, TextDrawer.Choose([36, 72, 120], shown));
    }
}
