using Raylib_cs;

namespace StarTrace.Desktop.Tests.Support;

/// <summary>A PNG read back for pixel checks (raylib's image loader needs no window).</summary>
internal sealed class Shot : IDisposable
{
    private readonly Image _image;

    public Shot(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        _image = Raylib.LoadImage(path);
        Assert.True(Raylib.IsImageValid(_image), $"{path} is not an image");
    }

    public int Width => _image.Width;
    public int Height => _image.Height;

    public Color At(int x, int y) => Raylib.GetImageColor(_image, x, y);

    /// <summary>How many pixels of the rectangle differ clearly from the same pixels of another shot.</summary>
    public int DifferingPixels(Shot other, int x, int y, int w, int h)
    {
        int n = 0;
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++)
            {
                Color a = At(i, j), b = other.At(i, j);
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60) n++;
            }
        return n;
    }

    /// <summary>How many pixels of the rectangle are close to the colour "#RRGGBB".</summary>
    public int PixelsNear(string hex, int x, int y, int w, int h, int tolerance = 40)
    {
        int r = Convert.ToInt32(hex.Substring(1, 2), 16), g = Convert.ToInt32(hex.Substring(3, 2), 16), b = Convert.ToInt32(hex.Substring(5, 2), 16);
        int n = 0;
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++)
            {
                Color c = At(i, j);
                if (Math.Abs(c.R - r) + Math.Abs(c.G - g) + Math.Abs(c.B - b) <= tolerance) n++;
            }
        return n;
    }

    public void Dispose() => Raylib.UnloadImage(_image);
}
