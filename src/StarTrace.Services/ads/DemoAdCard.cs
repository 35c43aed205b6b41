using StarTrace.Runtime;

namespace StarTrace.Services.Ads;

/// <summary>One of the game's own cards that the demo network shows as its adverts.</summary>
/// <param name="Picture">A picture of content/images.</param>
public sealed record DemoAdCard(string Title, string Picture, Rgba Color)
{
    /// <summary>The marking every demo advert carries, so nobody takes it for a real one.</summary>
    public const string Marking = "Demo advert";

    public static readonly DemoAdCard[] All =
    {
        new("Try the Colours levels!", "ad_colours.png", new Rgba(123, 211, 137)),
        new("Trace all the numbers!", "ad_numbers.png", new Rgba(255, 179, 71)),
        new("Collect all 20 prizes!", "ad_prizes.png", new Rgba(110, 198, 255)),
    };
}
