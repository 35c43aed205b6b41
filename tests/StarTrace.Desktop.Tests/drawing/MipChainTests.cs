/*
 * Checks how many levels a mip chain has, what its texels average to and where they lie in memory.
 * The pictures are small enough to work out by hand, and Texel reaches a level by adding up the
 * sizes of those before it. Generated images are native memory, so their tests unload them in a
 * finally block.
 */
using Raylib_cs;
using StarTrace.Desktop.Drawing;

namespace StarTrace.Desktop.Tests.Drawing;

public sealed unsafe class MipChainTests
{
    /// <summary>
    /// The count includes the picture itself: 880 goes to 440, 220, 110, 55, 27, 13, 6, 3 and 1,
    /// which makes ten levels.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(256, 256, 9)]
    [InlineData(880, 700, 10)]   // the adverts' pictures: odd sizes on the way down (55, 175, 87)
    [InlineData(201, 480, 9)]    // the tall digits: the narrow side reaches 1 first and stays there
    public void A_chain_halves_both_sides_rounding_down_until_both_are_one(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
    }

    [Fact]
    public void Even_sides_average_each_two_by_two_block_and_the_chain_follows_the_picture_in_its_memory()
    {
        var image = Raylib.GenImageColor(4, 2, Color.Black);
        try
        {
            // Left block: two white and two black texels; right block: red over blue.
            Raylib.ImageDrawPixel(ref image, 0, 0, Color.White);
            Raylib.ImageDrawPixel(ref image, 1, 1, Color.White);
            Raylib.ImageDrawPixel(ref image, 2, 0, new Color(200, 0, 0, 255));
            Raylib.ImageDrawPixel(ref image, 3, 0, new Color(200, 0, 0, 255));
            // These texels have alpha 0 but a blue of 100, to show that colour is averaged without
            // being weighted by alpha.
            Raylib.ImageDrawPixel(ref image, 2, 1, new Color(0, 0, 100, 0));
            Raylib.ImageDrawPixel(ref image, 3, 1, new Color(0, 0, 100, 0));

            Assert.True(MipChain.Build(ref image));

            Assert.Equal(3, image.Mipmaps);
            Assert.Equal(new Color(255, 255, 255, 255), Raylib.GetImageColor(image, 0, 0)); // the picture itself is kept
            // Two whites and two blacks give 510 / 4 = 127.5, which rounds up to 128.
            Assert.Equal(new byte[] { 128, 128, 128, 255 }, Texel(image, level: 1, 0, 0));
            Assert.Equal(new byte[] { 100, 0, 50, 128 }, Texel(image, level: 1, 1, 0));
            // Each level is made from the rounded one before it: alpha is (255 + 128) / 2 = 191.5,
            // so 192, where averaging the eight first texels directly would give 191.
            Assert.Equal(new byte[] { 114, 64, 89, 192 }, Texel(image, level: 2, 0, 0));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void An_odd_side_samples_between_the_texels_its_centre_falls_on_and_a_grey_picture_becomes_rgba()
    {
        var image = Raylib.GenImageColor(3, 1, Color.Black);
        try
        {
            Raylib.ImageDrawPixel(ref image, 1, 0, new Color(90, 90, 90, 255));
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayscale);
            // Conversion to grayscale may not keep exactly 90, so the value is read back and used
            // as the expected one; the range only makes sure it still differs from the black
            // sides.
            byte grey = Raylib.GetImageColor(image, 1, 0).R;
            Assert.InRange(grey, (byte)80, (byte)100);

            Assert.True(MipChain.Build(ref image));

            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, image.Format);
            Assert.Equal(2, image.Mipmaps);
            // One texel from three: its centre is the middle texel's, which it copies rather than blurring with the sides.
            Assert.Equal(new byte[] { grey, grey, grey, 255 }, Texel(image, level: 1, 0, 0));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void An_image_that_did_not_load_is_left_as_it_is()
    {
        var missing = Raylib.LoadImage(Path.Combine(Path.GetTempPath(), "no-such-picture-" + Guid.NewGuid() + ".png"));
        Assert.False(MipChain.Build(ref missing));
        Assert.True(missing.Data == null);
    }

    private static byte[] Texel(Image image, int level, int x, int y)
    {
        long offset = 0;
        int w = image.Width, h = image.Height;
        for (int i = 0; i < level; i++)
        {
            // Four bytes per texel, as Build leaves these pictures in RGBA. For the 4x2 picture,
            // level 2 starts at 32 + 8 = 40 bytes.
            offset += 4L * w * h;
            // A side that has reached 1 stays there while the other goes on halving.
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        var at = (byte*)image.Data + offset + 4L * (y * w + x);
        return [at[0], at[1], at[2], at[3]];
    }
}
