using System.Numerics;

namespace StarTrace.Runtime.Visuals;

public enum SpriteShape { Image, Circle, Box, RoundedBox, Ring, Star }

/// <summary>A picture or simple shape drawn in the world at its object's placement; switched off by <see cref="Component.Enabled"/>.</summary>
public sealed class SpriteRenderer : Component
{
    /// <summary>PNG under content/images, used when <see cref="Shape"/> is Image.</summary>
    public string Image = "";
    public SpriteShape Shape = SpriteShape.Image;

    /// <summary>Size in world units before the object's scale.</summary>
    public Vector2 Size = Vector2.One;
    public Rgba Color = Rgba.White;

    /// <summary>Draw order among sprites: larger draws later (on top).</summary>
    public int Order;

    /// <summary>Optional text drawn centred on the sprite (a trace point's number, say), in world units high.</summary>
    public string Label = "";
    public float LabelSize = 0.4f;
    public Rgba LabelColor = Rgba.White;
}
