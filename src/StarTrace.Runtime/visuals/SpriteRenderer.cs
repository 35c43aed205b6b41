using System.Numerics;

namespace StarTrace.Runtime.Visuals;

public enum SpriteShape { Image, Circle, Box, RoundedBox, Ring, Star }

/// <summary>A picture or simple shape drawn in the world at its object's placement; switched off by <see cref="Component.Enabled"/>.</summary>
public sealed class SpriteRenderer : Component
{
    private string _image = "";
    private SpriteShape _shape = SpriteShape.Image;
    private Vector2 _size = Vector2.One;
    private Rgba _color = Rgba.White;
    private int _order;
    private string _label = "";
    private float _labelSize = 0.4f;
    private Rgba _labelColor = Rgba.White;

    /// <summary>PNG under content/images, used when <see cref="Shape"/> is Image.</summary>
    public string Image { get => _image; set => SetDrawn(ref _image, value); }
    public SpriteShape Shape { get => _shape; set => SetDrawn(ref _shape, value); }

    /// <summary>Size in world units before the object's scale.</summary>
    public Vector2 Size { get => _size; set => SetDrawn(ref _size, value); }
    public Rgba Color { get => _color; set => SetDrawn(ref _color, value); }

    /// <summary>Draw order among sprites: larger draws later (on top).</summary>
    public int Order { get => _order; set => SetDrawn(ref _order, value); }

    /// <summary>Optional text drawn centred on the sprite (a trace point's number, say), in world units high.</summary>
    public string Label { get => _label; set => SetDrawn(ref _label, value); }
    public float LabelSize { get => _labelSize; set => SetDrawn(ref _labelSize, value); }
    public Rgba LabelColor { get => _labelColor; set => SetDrawn(ref _labelColor, value); }
}
