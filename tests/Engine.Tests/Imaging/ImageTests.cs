/*
 * Tests an in-memory image: its pixel storage, its bounds checks and its reading of pixels from a
 * render target. Data is kept as four bytes a pixel in both formats, and the one without alpha
 * holds 255 in the fourth. ReadPixels takes its source from the static RenderTexture.Active and
 * its bytes from World.Renderer, so both have to be set first. PatternCaptureBackend stands in for
 * the drawing side and encodes each pixel's source position in its colour.
 */
using System.Drawing;
using Brambleway.Engine.Imaging;
using Brambleway.Engine.Rendering;
using Color = Brambleway.Engine.Assets.Color;
using Image = Brambleway.Engine.Imaging.Image;

namespace Brambleway.Engine.Tests.Imaging;

public class ImageTests : HostTest
{
    [Theory]
    [InlineData(ImageFormat.Rgba32, 0f)]
    [InlineData(ImageFormat.Rgb24, 1f)]
    public void A_new_image_is_black_transparent_unless_it_has_no_alpha(ImageFormat format, float alpha)
    {
        var image = new Image(3, 2, format);

        Assert.Equal(new Color(0f, 0f, 0f, alpha), image.GetPixel(2, 1));
    }

    /// <summary>
    /// 0.5 × 255 = 127.5 is stored as 128, and 0.498 × 255 = 126.99 as 127. The fixed green of 0.25
    /// gives 63.75 and is stored as 64.
    /// </summary>
    [Theory]
    // Channels round to the nearest of the 256 steps and are clamped to 0..1; NaN counts as 0.
    [InlineData(0.5f, 128)]
    [InlineData(0.498f, 127)]
    [InlineData(1.7f, 255)]
    [InlineData(-0.2f, 0)]
    [InlineData(float.NaN, 0)]
    public void Pixels_keep_eight_bits_a_channel(float channel, int stored)
    {
        var image = new Image(2, 2);

        image.SetPixel(1, 0, new Color(channel, 0.25f, 1f, channel));

        Assert.Equal(new Color(stored / 255f, 64 / 255f, 1f, stored / 255f), image.GetPixel(1, 0));
        // Pixel (1, 0) is the second in the row, so its four bytes start at offset 4, in the order
        // red, green, blue, alpha.
        Assert.Equal(new byte[] { (byte)stored, 64, 255, (byte)stored }, image.Data.Slice(4, 4).ToArray());
        Assert.Equal(Color.Clear, image.GetPixel(0, 0));
    }

    [Fact]
    public void An_image_without_alpha_stays_opaque()
    {
        var image = new Image(2, 1, ImageFormat.Rgb24);

        image.SetPixel(0, 0, new Color(0.2f, 0.4f, 0.6f, 0f));
        image.SetPixelData([1, 2, 3, 4, 5, 6, 7, 8]);

        // The input has four bytes a pixel even for Rgb24, and its fourth bytes, 4 and 8, are
        // replaced by 255.
        Assert.Equal(new byte[] { 1, 2, 3, 255, 5, 6, 7, 255 }, image.Data.ToArray());
    }

    /// <summary>
    /// The rows step just outside a 4 by 3 image on each side: valid x runs from 0 to 3 and valid y
    /// from 0 to 2.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(4, 0)]
    [InlineData(0, 3)]
    [InlineData(0, -1)]
    public void Pixels_outside_the_image_are_refused(int x, int y)
    {
        var image = new Image(4, 3);

        Assert.Throws<ArgumentOutOfRangeException>(() => image.GetPixel(x, y));
        Assert.Throws<ArgumentOutOfRangeException>(() => image.SetPixel(x, y, Color.White));
    }

    [Fact]
    public void Sizes_and_data_that_do_not_fit_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Image(0, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Image(4, -1));
        // This asks for 10,000,000,000 pixels, more than an int can count. An unchecked int
        // product would wrap to 1,410,065,408 and look like a valid size.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Image(100_000, 100_000));
        // Four pixels need 16 bytes, so 15 is one too few.
        Assert.Throws<ArgumentException>(() => new Image(2, 2).SetPixelData(new byte[15]));
    }

    [Fact]
    public void A_rectangle_read_lands_at_its_place_and_leaves_the_rest()
    {
        var backend = new PatternCaptureBackend();
        World.Renderer = backend;
        var image = new Image(6, 5, ImageFormat.Rgb24);
        using var texture = new RenderTexture(32, 32, 0);
        RenderTexture.Active = texture;

        // Source (10, 20) lands at (2, 1) and source (12, 21) at (4, 2). The other pixels checked
        // lie just outside that block and must stay black.
        image.ReadPixels(new Rectangle(10, 20, 3, 2), 2, 1);

        Assert.Equal(new Color(0f, 0f, 0f), image.GetPixel(1, 1));
        Assert.Equal(new Color(10 / 255f, 20 / 255f, 1 / 255f), image.GetPixel(2, 1));
        Assert.Equal(new Color(12 / 255f, 21 / 255f, 1 / 255f), image.GetPixel(4, 2));
        Assert.Equal(new Color(0f, 0f, 0f), image.GetPixel(5, 2));
        Assert.Equal(new Color(0f, 0f, 0f), image.GetPixel(2, 3));

        // With no active texture the read goes to the screen, which the back end marks with blue 2
        // instead of 1. This image has alpha, so the 200 is kept too.
        RenderTexture.Active = null;
        var screen = new Image(1, 1);
        screen.ReadPixels(new Rectangle(7, 8, 1, 1), 0, 0);
        Assert.Equal(new Color(7 / 255f, 8 / 255f, 2 / 255f, 200 / 255f), screen.GetPixel(0, 0));
    }

    /// <summary>
    /// In turn: no width, wider than the image, a negative place, and a 2 by 2 block at (3, 2) that
    /// would end at (5, 4) in a 4 by 3 image.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 3)]
    [InlineData(0, 0, 5, 1)]
    [InlineData(-1, 0, 2, 2)]
    [InlineData(3, 2, 2, 2)]
    public void A_rectangle_that_does_not_fit_the_image_is_refused(int x, int y, int width, int height)
    {
        // A back end is needed here, because without one the read is refused with
        // InvalidOperationException instead.
        World.Renderer = new PatternCaptureBackend();
        var image = new Image(4, 3);

        Assert.Throws<ArgumentOutOfRangeException>(() => image.ReadPixels(new Rectangle(0, 0, width, height), x, y));
    }

    [Fact]
    public void Reading_pixels_without_a_drawing_back_end_is_refused()
    {
        var image = new Image(4, 3);

        Assert.Throws<InvalidOperationException>(() => image.ReadPixels(new Rectangle(0, 0, 1, 1), 0, 0));
    }
}
