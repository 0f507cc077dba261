using System.Drawing;
using Brambleway.Engine.Rendering;

namespace Brambleway.Engine.Tests.Rendering;

public class GameAreaTests
{
    [Theory]
    // Exactly the portrait shape: the whole window.
    [InlineData(540, 960, 0, 0, 540, 960)]
    // Wider: bars left and right (337.5 rounds to the even 338).
    [InlineData(1200, 600, 431, 0, 338, 600)]
    [InlineData(1080, 1080, 236, 0, 608, 1080)]
    // Taller: bars above and below.
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void The_area_is_the_largest_centred_9_to_16_rectangle(int width, int height, int x, int y, int areaWidth, int areaHeight) =>
        Assert.Equal(new Rectangle(x, y, areaWidth, areaHeight), GameArea.Fit(width, height));

    [Theory]
    [InlineData(0, 540, 960)]
    [InlineData(1080, 540, 960)]
    // 960 is just within 90% of 1067 pixels, not of 1066.
    [InlineData(1067, 540, 960)]
    [InlineData(1066, 531, 944)]
    [InlineData(768, 387, 688)]
    [InlineData(720, 360, 640)]
    public void The_default_window_is_540_by_960_or_fits_nine_tenths_of_the_monitor(int monitorHeight, int width, int height) =>
        Assert.Equal(new Size(width, height), GameArea.DefaultWindowSize(monitorHeight));

    [Fact]
    public void A_window_without_a_size_has_no_area() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => GameArea.Fit(0, 600));
}
