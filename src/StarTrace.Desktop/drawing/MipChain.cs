using Raylib_cs;

namespace StarTrace.Desktop.Drawing;

/// <summary>
/// A picture's mipmaps made on the CPU, in the image itself, so that the texture is uploaded with them. Software GL
/// builds its mipmap shader on the first texture it is asked to mipmap, which held the first frame up by a tenth
/// of a second; the levels here are what that blit makes (each texel a bilinear sample at the centre of its
/// footprint one level up: a plain 2×2 average where the size is even).
/// </summary>
internal static unsafe class MipChain
{
    /// <summary>Turns the image into 8-bit RGBA holding every level down to 1×1; false (the image as it was) when it has no pixels.</summary>
    public static bool Build(ref Image image)
    {
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) return false;
        if (image.Mipmaps > 1) return true;
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) return false;

        int levels = Levels(image.Width, image.Height);
        long total = 0;
        for (int i = 0, w = image.Width, h = image.Height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += 4L * w * h;
        var chain = (byte*)Raylib.MemAlloc((uint)total);
        long top = 4L * image.Width * image.Height;
        Buffer.MemoryCopy(image.Data, chain, total, top);

        byte* source = chain;
        int sw = image.Width, sh = image.Height;
        for (int i = 1; i < levels; i++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            byte* target = source + 4L * sw * sh;
            Halve(source, sw, sh, target, dw, dh);
            source = target;
            sw = dw;
            sh = dh;
        }
        Raylib.MemFree(image.Data);
        image.Data = chain;
        image.Mipmaps = levels;
        return true;
    }

    /// <summary>How many levels a full chain has: the sizes halve (rounding down, never below 1) until both are 1.</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        for (int w = width, h = height; w > 1 || h > 1; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) levels++;
        return levels;
    }

    private static void Halve(byte* source, int sw, int sh, byte* target, int dw, int dh)
    {
        for (int y = 0; y < dh; y++)
        {
            Tap(y, sh, dh, out int y0, out int y1, out float fy);
            byte* row0 = source + 4L * y0 * sw, row1 = source + 4L * y1 * sw;
            for (int x = 0; x < dw; x++)
            {
                Tap(x, sw, dw, out int x0, out int x1, out float fx);
                for (int c = 0; c < 4; c++)
                {
                    float top = row0[4 * x0 + c] + (row0[4 * x1 + c] - row0[4 * x0 + c]) * fx;
                    float bottom = row1[4 * x0 + c] + (row1[4 * x1 + c] - row1[4 * x0 + c]) * fx;
                    *target++ = (byte)(top + (bottom - top) * fy + 0.5f);
                }
            }
        }
    }

    /// <summary>The two source texels (clamped to the edge) a target texel's centre falls between, and how far along.</summary>
    private static void Tap(int i, int sourceSize, int targetSize, out int first, out int second, out float along)
    {
        float at = Math.Clamp((i + 0.5f) * sourceSize / targetSize - 0.5f, 0f, sourceSize - 1);
        first = (int)at;
        second = Math.Min(first + 1, sourceSize - 1);
        along = at - first;
    }
}
