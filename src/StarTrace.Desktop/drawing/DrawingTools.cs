namespace StarTrace.Desktop.Drawing;

/// <summary>What every drawer draws with: the picture cache, the text, the smooth shapes and the strokes. Made once the window is open.</summary>
internal sealed class DrawingTools : IDisposable
{
    public DrawingTools(TextureCache textures, TextDrawer text)
    {
        Textures = textures;
        Text = text;
        Shapes = new SmoothShapes();
        Strokes = new Strokes(Shapes);
    }

    public TextureCache Textures { get; }
    public TextDrawer Text { get; }
    public SmoothShapes Shapes { get; }
    public Strokes Strokes { get; }

    public void Dispose()
    {
        Strokes.Dispose();
        Shapes.Dispose();
        Text.Dispose();
        Textures.Dispose();
    }
}
