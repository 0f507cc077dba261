/*
 * Checks the arithmetic behind tiled screenshots without a scene or renderer.
 * ScreenShotTiles.Layout turns a camera size into a row-by-row list of positions and file names,
 * and CCameraScreenShot.DeriveAlpha compares a render over black with one over white and writes
 * the resulting alpha into the first image. Expected bytes are exact, so a change in rounding
 * shows up here.
 */
using Brambleway.Engine.Imaging;
using Color = Brambleway.Engine.Assets.Color;

namespace Brambleway.Client.Tests.GameValueTests;

public class ScreenShotTileTests
{
    [Fact]
    public void Above_size_ten_the_grid_has_four_columns_from_minus_100_minus_5()
    {
        IReadOnlyList<ScreenShotTile> tiles = ScreenShotTiles.Layout(20f);

        // Names round coordinates down, also below zero: the second column is at -100 + 39.6 =
        // -60.4 and becomes -61, while 18.8 becomes 18.
        Assert.Equal(
            ["-100_-5.png", "-61_-5.png", "-21_-5.png", "18_-5.png",
             "-100_-62.png", "-61_-62.png", "-21_-62.png", "18_-62.png",
             "-100_-118.png", "-61_-118.png", "-21_-118.png", "18_-118.png"],
            tiles.Select(t => t.FileName));
        Assert.Equal(new ScreenShotTile(0, 0, -100f, -5f), tiles[0]);
        // Floats are compared exactly, so an equivalent formula in the layout that rounds
        // differently would fail.
        Assert.Equal(-100f + 20f * 1.98f, tiles[1].X);
        Assert.Equal(-5f - 20f * 1.98f / 0.7071068f, tiles[4].Z);
        Assert.Equal((2, 3), (tiles[^1].Row, tiles[^1].Column));
    }

    [Fact]
    public void Size_ten_is_not_above_ten_and_gets_two_columns_from_minus_15_10()
    {
        IReadOnlyList<ScreenShotTile> tiles = ScreenShotTiles.Layout(10f);

        Assert.Equal(["-15_10.png", "4_10.png", "-15_-19.png", "4_-19.png", "-15_-47.png", "4_-47.png"], tiles.Select(t => t.FileName));
        // At this size a row step is 19.8 + 8.33, about 28.13, so the second row lies near -18.13
        // and is named -19.
        Assert.Equal(10f - (10f * 1.98f + 10f / 60f * 50f), tiles[2].Z);
    }

    [Fact]
    public void Alpha_is_the_red_over_black_less_the_red_over_white_plus_one()
    {
        var overBlack = new Image(4, 1);
        // Only the first image needs an alpha channel, since it receives the result; the white
        // render is merely read.
        var overWhite = new Image(4, 1, ImageFormat.Rgb24);
        // Opaque cover, half cover, bare background, a faint trace.
        Set(0, new Color(0.8f, 0.4f, 0.2f), new Color(0.8f, 0.4f, 0.2f));
        Set(1, new Color(0.4f, 0.4f, 0.4f), new Color(0.9f, 0.9f, 0.9f));
        Set(2, new Color(0f, 0f, 0f), new Color(1f, 1f, 1f));
        Set(3, new Color(0.2f, 0.2f, 0.2f), new Color(0.96f, 0.96f, 0.96f));

        CCameraScreenShot.DeriveAlpha(overBlack, overWhite);

        Assert.Equal(Bytes(204, 102, 51, 255), Pixel(overBlack, 0));
        // In bytes the red values are 102 and 230, and 102 - 230 + 255 = 127.
        Assert.Equal(Bytes(102, 102, 102, 127), Pixel(overBlack, 1));
        Assert.Equal(Bytes(0, 0, 0, 0), Pixel(overBlack, 2));
        // 0.2 − 0.96 + 1 = 0.24 shows; a trace at or under 0.1 becomes black.
        Assert.Equal(Bytes(51, 51, 51, 61), Pixel(overBlack, 3));

        void Set(int x, Color black, Color white)
        {
            overBlack.SetPixel(x, 0, black);
            overWhite.SetPixel(x, 0, white);
        }
    }

    [Fact]
    public void A_trace_at_or_under_a_tenth_turns_black()
    {
        var overBlack = new Image(1, 1);
        var overWhite = new Image(1, 1, ImageFormat.Rgb24);
        overBlack.SetPixel(0, 0, new Color(0.05f, 0.5f, 0.5f));
        overWhite.SetPixel(0, 0, new Color(1f, 1f, 1f));

        CCameraScreenShot.DeriveAlpha(overBlack, overWhite);

        // Red 0.05 is stored as 13, and 13 - 255 + 255 = 13, about 0.051. The colour is cleared,
        // including the stronger green and blue, but the small alpha stays.
        Assert.Equal(Bytes(0, 0, 0, 13), Pixel(overBlack, 0));
    }

    [Fact]
    public void Renders_of_different_sizes_are_refused()
    {
        Assert.Throws<ArgumentException>(() => CCameraScreenShot.DeriveAlpha(new Image(2, 2), new Image(2, 3)));
    }

    private static byte[] Bytes(params int[] values) => values.Select(v => (byte)v).ToArray();

    /// <summary>
    /// Reads four bytes at x * 4, which fits row 0 of an image with an alpha channel, not an Rgb24
    /// one.
    /// </summary>
    private static byte[] Pixel(Image image, int x) => image.Data.Slice(x * 4, 4).ToArray();
}
