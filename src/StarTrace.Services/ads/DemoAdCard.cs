namespace StarTrace.Services.Ads;

/// <summary>One of the game's own cards that the demo network shows as its adverts.</summary>
/// <param name="Picture">A picture of content/images.</param>
/// <param name="Color">Background, as #RRGGBB.</param>
public sealed record DemoAdCard(string Title, string Picture, string Color)
{
    /// <summary>The marking every demo advert carries, so nobody takes it for a real one.</summary>
    public const string Marking = "Demo advert";

    public static readonly DemoAdCard[] All =
    {
        new("Try the Colours levels!", "ad_colours.png", "#7BD389"),
        new("Trace all the numbers from 0 to 9!", "ad_numbers.png", "#FFB347"),
        new("Collect all 20 prizes!", "ad_prizes.png", "#C77DFF"),
    };
}
