namespace StarTrace.Runtime.Ui;

/// <summary>A picture or a filled rounded panel filling its object's rectangle.</summary>
public sealed class Image : Component
{
    private string _picture = "";
    private Rgba _color = Rgba.White;
    private float _roundness = 0.3f;
    private bool _flipX;

    /// <summary>PNG under content/images; empty draws a filled panel in <see cref="Color"/>.</summary>
    public string Picture { get => _picture; set => SetDrawn(ref _picture, value); }

    public Rgba Color { get => _color; set => SetDrawn(ref _color, value); }

    /// <summary>Draws the picture mirrored left to right (an arrow that points the other way).</summary>
    public bool FlipX { get => _flipX; set => SetDrawn(ref _flipX, value); }

    /// <summary>Corner roundness of a filled panel, 0 (square) to 1 (fully round ends).</summary>
    public float Roundness { get => _roundness; set => SetDrawn(ref _roundness, value); }
}
