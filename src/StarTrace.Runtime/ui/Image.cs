namespace StarTrace.Runtime.Ui;

/// <summary>A picture or a filled rounded panel filling its object's rectangle.</summary>
public sealed class Image : Component
{
    /// <summary>PNG under content/images; empty draws a filled panel in <see cref="Color"/>.</summary>
    public string Picture = "";
    public Rgba Color = Rgba.White;

    /// <summary>Corner roundness of a filled panel, 0 (square) to 1 (fully round ends).</summary>
    public float Roundness = 0.3f;
}
