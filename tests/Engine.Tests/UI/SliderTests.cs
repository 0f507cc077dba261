/*
 * Checks that a slider sizes its fill to the value's clamped share of the range, while the stored
 * value stays as it was set.
 */
using Brambleway.Engine.Scene;
using Brambleway.Engine.UI;

namespace Brambleway.Engine.Tests.UI;

public class SliderTests : UITest
{
    [Theory]
    // minimum, maximum, value, drawn fraction
    [InlineData(0f, 1f, 0.25f, 0.25f)]
    [InlineData(0f, 10f, 15f, 1f)]
    [InlineData(0f, 10f, -3f, 0f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(5f, 5f, 5f, 0f)]
    [InlineData(0f, 1f, float.NaN, 0f)]
    public void The_fill_covers_the_value_clamped_to_the_range(float min, float max, float value, float fraction)
    {
        SceneObject track = Box(Canvas("Canvas"), "track", 100, 0, 400, 20);
        Slider slider = track.AddComponent<Slider>();
        SceneObject fill = Box(track, "fill", 0, 0, 0, 0);
        // The fill has no size of its own, so its drawn width can come only from the slider.
        fill.GetComponent<RectTransform>()!.SizeDelta = System.Numerics.Vector2.Zero;
        Fill(fill);
        slider.FillRect = fill.GetComponent<RectTransform>();
        (slider.MinValue, slider.MaxValue, slider.Value) = (min, max, value);

        Step();

        // For the reversed range 10 to 0, 2.5 gives (2.5 - 10) / (0 - 10) = 0.75; an empty range
        // or NaN gives 0.
        Assert.Equal(fraction, slider.NormalizedValue);
        Assert.Equal(new System.Drawing.RectangleF(100, 0, 400 * fraction, 20), DrawnRect("fill"));
        Assert.Equal(value, slider.Value);
    }
}
