using StarTrace.Runtime;

namespace StarTrace.Services.Ads;

/// <summary>One of the game's own cards that the demo network shows as its adverts.</summary>
/// <param name="TitleKey">The string-table key of the card's title.</param>
/// <param name="Picture">A picture of content/images.</param>
public sealed record DemoAdCard(string TitleKey, string Picture, Rgba Color)
{
    /// <summary>The marking every demo advert carries, so nobody takes it for a real one.</summary>
    public const string MarkingKey = "ad.marking";

    public static readonly DemoAdCard[] All =
    {
        new("ad.colours", "ad_colours.png", new Rgba(123, 211, 137)),
        new("ad.numbers", "ad_numbers.png", new Rgba(255, 179, 71)),
        new("ad.prizes", "ad_prizes.png", new Rgba(110, 198, 255)),
    };
}
