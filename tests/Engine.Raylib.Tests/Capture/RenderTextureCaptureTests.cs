/*
 * Draws the squares of a CaptureScene into render textures and compares the pixels read back with
 * computed colours. In each test, squares and images are made first, WindowRun.Run then does the
 * drawing and reading while a window exists, and the assertions follow once it has ended.
 * ReadPixels takes its pixels from RenderTexture.Active, so the texture must be made active after
 * drawing and before reading.
 */
using System.Drawing;
using System.Numerics;
using Brambleway.Engine.Imaging;
using Brambleway.Engine.Rendering;
using Color = Brambleway.Engine.Assets.Color;
using Image = Brambleway.Engine.Imaging.Image;

namespace Brambleway.Engine.Raylib.Tests.Capture;

/// <summary>Cameras drawn into render textures in a hidden window and read back. Needs a display (.ci/run starts a virtual one).</summary>
public class RenderTextureCaptureTests : HostTest
{
    private const int Width = 64;
    private const int Height = 32;

    private static readonly Vector4 s_Red = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// Stays null when a test ends before it uses the scene.
    /// </summary>
    private CaptureScene? m_Scene;

    // Made on first use: the world it joins is set up after the fields.
    private CaptureScene Scene => m_Scene ??= new(Width, Height);

    [Fact]
    public void A_camera_draws_into_its_texture_over_its_background_and_reads_back_the_right_way_up()
    {
        Needs.Display();
        // The red square sits in the top-left quarter; a non-square target catches swapped axes.
        Scene.AddSquare(8, 0, 16, s_Red);
        var whole = new Image(Width, Height);
        var part = new Image(20, 12, ImageFormat.Rgb24);
        using var texture = new RenderTexture(Width, Height, 24);

        WindowRun.Run(World, () =>
        {
            Scene.Camera.BackgroundColor = new Color(0f, 0f, 1f, 1f);
            Scene.Camera.TargetTexture = texture;
            Scene.Camera.Render();
            RenderTexture.Active = texture;
            whole.ReadPixels(new Rectangle(0, 0, Width, Height), 0, 0);
            // Copies 16 by 8 pixels from (4, 10) in the texture to (2, 3) in the image, leaving a
            // border on each side that must stay untouched.
            part.ReadPixels(new Rectangle(4, 10, 16, 8), 2, 3);
            RenderTexture.Active = null;
        });

        // The shader dims the full red by its light: UpLight is about 0.961, which gives 245. The
        // background is not lit and keeps its 255.
        byte red = (byte)MathF.Round(CaptureScene.UpLight * 255f);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                bool inSquare = x is >= 8 and < 24 && y < 16;
                Assert.Equal(inSquare ? Rgba(red, 0, 0, 255) : Rgba(0, 0, 255, 255), Pixel(whole, x, y));
            }
        }
        // The rectangle read lands where it was asked, the rest of the image stays as it was.
        for (int y = 0; y < part.Height; y++)
        {
            for (int x = 0; x < part.Width; x++)
            {
                bool inside = x is >= 2 and < 18 && y is >= 3 and < 11;
                // Undoes the shift of the read: pixel (2, 3) of the part is (4, 10) of the whole.
                // Outside the rectangle the new image is still opaque black.
                Assert.Equal(inside ? Pixel(whole, x - 2 + 4, y - 3 + 10) : Rgba(0, 0, 0, 255), Pixel(part, x, y));
            }
        }
    }

    [Fact]
    public void Drawing_into_a_transparent_texture_keeps_the_coverage_as_alpha()
    {
        Needs.Display();
        Scene.AddSquare(0, 0, 16, new Vector4(1f, 1f, 1f, 0.5f));
        var image = new Image(Width, Height);
        using var texture = new RenderTexture(Width, Height, 0);

        WindowRun.Run(World, () =>
        {
            Scene.Camera.BackgroundColor = Color.Clear;
            Scene.Camera.TargetTexture = texture;
            Scene.Camera.Render();
            RenderTexture.Active = texture;
            image.ReadPixels(new Rectangle(0, 0, Width, Height), 0, 0);
        });

        // Blending alpha like colour would leave 0.5 × 0.5 here.
        Assert.InRange(Pixel(image, 8, 8).A, 127, 128);
        // This pixel lies beyond the square, so the transparent background must come back with an
        // alpha of zero.
        Assert.Equal(Rgba(0, 0, 0, 0), Pixel(image, 40, 20));
    }

    [Fact]
    public void Over_black_and_over_white_a_view_tells_covered_translucent_and_bare_pixels_apart()
    {
        Needs.Display();
        Scene.AddSquare(0, 0, 16, new Vector4(1f, 1f, 1f, 1f));
        Scene.AddSquare(32, 0, 16, new Vector4(1f, 1f, 1f, 0.5f));
        var overBlack = new Image(Width, Height);
        var overWhite = new Image(Width, Height, ImageFormat.Rgb24);

        WindowRun.Run(World, () =>
        {
            // The same view is drawn twice, each time into a fresh texture, so that only the
            // background differs between the two images.
            foreach ((Color background, Image image) in new[] { (Color.Black, overBlack), (Color.White, overWhite) })
            {
                using var texture = new RenderTexture(Width, Height, 2);
                Scene.Camera.BackgroundColor = background;
                Scene.Camera.TargetTexture = texture;
                Scene.Camera.Render();
                RenderTexture.Active = texture;
                image.ReadPixels(new Rectangle(0, 0, Width, Height), 0, 0);
            }
        });

        // Over black a pixel is c × a, over white c × a + 1 − a, so the difference plus one is a,
        // whatever the colour. The half-covered square gives about 0.48 − 0.98 + 1 = 0.5, a bare
        // pixel 0 − 1 + 1 = 0.
        float Alpha(int x, int y) => overBlack.GetPixel(x, y).R - overWhite.GetPixel(x, y).R + 1f;
        Assert.Equal(1f, Alpha(8, 8));
        Assert.InRange(Alpha(40, 8), 0.49f, 0.51f);
        Assert.Equal(0f, Alpha(20, 24));
    }

    [Fact]
    public void A_scene_camera_with_a_texture_draws_into_it_every_frame_instead_of_onto_the_screen()
    {
        Needs.Display();
        Scene.AddSquare(0, 0, 16, s_Red);
        using var texture = new RenderTexture(Width, Height, 24);
        // No test code calls Render here; the frame loop has to draw the camera by itself.
        Scene.Camera.TargetTexture = texture;
        Scene.Camera.BackgroundColor = new Color(0f, 1f, 0f, 1f);
        var image = new Image(Width, Height);

        // The first frame's drawing has filled the texture by the second frame's Update.
        WindowRun.Run(World, () =>
        {
            RenderTexture.Active = texture;
            image.ReadPixels(new Rectangle(0, 0, Width, Height), 0, 0);
        }, frames: 2, onFrame: 2);

        Assert.Equal(Rgba((byte)MathF.Round(CaptureScene.UpLight * 255f), 0, 0, 255), Pixel(image, 4, 4));
        Assert.Equal(Rgba(0, 255, 0, 255), Pixel(image, 40, 20));
    }

    [Fact]
    public void Reading_outside_the_texture_is_refused()
    {
        Needs.Display();
        var image = new Image(Width, Height);
        Exception? refusal = null;

        WindowRun.Run(World, () =>
        {
            using var texture = new RenderTexture(Width, Height, 0);
            RenderTexture.Active = texture;
            // The rectangle runs from x = 60 to 68 in a texture 64 wide. The exception is kept and
            // judged after the run, so the window loop ends normally first.
            refusal = Record.Exception(() => image.ReadPixels(new Rectangle(Width - 4, 0, 8, 8), 0, 0));
        });

        Assert.IsType<ArgumentOutOfRangeException>(refusal);
    }

    public override void Dispose()
    {
        // Uses the field and not the property, which would create a scene only to dispose of it.
        m_Scene?.Dispose();
        base.Dispose();
    }

    private static (byte R, byte G, byte B, byte A) Rgba(byte r, byte g, byte b, byte a) => (r, g, b, a);

    private static (byte R, byte G, byte B, byte A) Pixel(Image image, int x, int y)
    {
        // Data holds four bytes per pixel, for Rgb24 images too, with the rows from the top: in a
        // 64-pixel-wide image, (8, 8) starts at (8 × 64 + 8) × 4 = 2080.
        ReadOnlySpan<byte> data = image.Data.Slice((y * image.Width + x) * 4, 4);
        return (data[0], data[1], data[2], data[3]);
    }
}
