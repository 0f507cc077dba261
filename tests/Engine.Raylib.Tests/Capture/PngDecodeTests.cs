/*
 * Fills an image with seeded noise over gradients, encodes it to PNG, and has raylib decode the
 * bytes so that the two can be compared pixel by pixel. The file's own format is checked first;
 * the decoded copy is then widened to four channels, which lets one comparison serve both source
 * formats. The decoded image is native memory and is unloaded even when an assertion fails.
 */
using Brambleway.Engine.Imaging;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Brambleway.Engine.Assets.Color;
using Image = Brambleway.Engine.Imaging.Image;
using ImageFormat = Brambleway.Engine.Imaging.ImageFormat;

namespace Brambleway.Engine.Raylib.Tests.Capture;

/// <summary>The host's PNG files read back by raylib's decoder, which shares no code with the encoder. Needs no window.</summary>
public class PngDecodeTests
{
    [Theory]
    [InlineData(ImageFormat.Rgba32, 1, 1)]
    [InlineData(ImageFormat.Rgba32, 37, 23)]
    [InlineData(ImageFormat.Rgb24, 37, 23)]
    [InlineData(ImageFormat.Rgb24, 300, 2)]
    public void Every_pixel_decodes_as_it_was_set(ImageFormat format, int width, int height)
    {
        var image = new Image(width, height, format);
        // The seed depends only on the size, so a failing case fails again with the same pixels.
        var random = new Random(width * 31 + height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Noise over a gradient, so every row filter gets chosen somewhere.
                float noise = random.Next(3) == 0 ? random.NextSingle() : 0f;
                image.SetPixel(x, y, new Color((float)x / width, (float)y / height, noise, random.NextSingle()));
            }
        }
        byte[] png = image.EncodeToPng();

        Raylib_cs.Image decoded = LoadImageFromMemory(".png", png);
        try
        {
            Assert.Equal((width, height), (decoded.Width, decoded.Height));
            Assert.Equal(format == ImageFormat.Rgb24 ? PixelFormat.UncompressedR8G8B8 : PixelFormat.UncompressedR8G8B8A8, decoded.Format);
            // Has to follow the format check, because it changes decoded.Format. An RGB file gains
            // alpha 255 here, which is also what image.Data is expected to hold for Rgb24.
            ImageFormat(ref decoded, PixelFormat.UncompressedR8G8B8A8);
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    Raylib_cs.Color color = GetImageColor(decoded, x, y);
                    // Four bytes a pixel, row by row from the top: in a 37 wide image pixel (2, 1)
                    // starts at (37 + 2) * 4 = 156.
                    Assert.True(image.Data.Slice((y * width + x) * 4, 4).SequenceEqual(new[] { color.R, color.G, color.B, color.A }), $"pixel ({x}, {y})");
                }
            }
        }
        finally
        {
            UnloadImage(decoded);
        }
    }
}
