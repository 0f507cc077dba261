/*
 * Checks the scale factor that a CanvasScaler gives its canvas, and what it does to drawn
 * rectangles. The tests set up a canvas and scaler, call Step, then read ScaleFactor or DrawnRect.
 */
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Scene;
using Brambleway.Engine.UI;

namespace Brambleway.Engine.Tests.UI;

public class CanvasScalerTests : UITest
{
    /// <summary>
    /// In the last row the width ratio is 2160 / 1080 = 2 and the height ratio 960 / 1920 = 0.5. A
    /// match of 0.5 must give their geometric mean, √(2 × 0.5) = 1; a plain average would give
    /// 1.25.
    /// </summary>
    [Theory]
    // the game's layout (1080×1920) on screens of other sizes, matching width (0), height (1) or between
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(720, 1920, 0f, 0.6666667f)]
    [InlineData(720, 1920, 1f, 1f)]
    [InlineData(2160, 960, 0.5f, 1f)]
    public void Scale_with_screen_size_fits_the_reference_layout(int width, int height, float match, float expected)
    {
        Screen.SetSize(width, height);
        SceneObject canvas = Canvas("Canvas");
        CanvasScaler scaler = canvas.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.MatchWidthOrHeight = match;

        Step();

        Assert.Equal(expected, canvas.GetComponent<Canvas>()!.ScaleFactor, 5);
        Assert.Equal(expected, canvas.LocalScale.X, 5);
    }

    [Fact]
    public void A_resized_screen_keeps_the_layout_in_proportion()
    {
        SceneObject canvas = Canvas("Canvas");
        canvas.AddComponent<CanvasScaler>().UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        Fill(Box(canvas, "Half", 0f, 0f, 540f, 960f));
        Step();
        // A 540×960 box drawn as 270×480 means a factor of 0.5 on the starting screen; at
        // 1080×1920 the factor becomes 1.
        Assert.Equal(new System.Drawing.RectangleF(0f, 0f, 270f, 480f), DrawnRect("Half"));

        Screen.SetSize(1080, 1920);
        Step();

        Assert.Equal(new System.Drawing.RectangleF(0f, 0f, 540f, 960f), DrawnRect("Half"));
    }

    [Fact]
    public void Constant_pixel_size_and_a_nested_canvas_keep_scale_one()
    {
        SceneObject root = Canvas("Canvas");
        root.AddComponent<CanvasScaler>();
        SceneObject nested = Box(root, "Nested", 0f, 0f, 100f, 100f);
        nested.AddComponent<Canvas>();
        // Screen scaling must have no effect on a nested canvas: its factor stays 1, though this
        // mode gives 0.5 on the starting screen in the resize test.
        nested.AddComponent<CanvasScaler>().UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;

        Step();

        Assert.Equal(1f, root.GetComponent<Canvas>()!.ScaleFactor);
        Assert.Equal(1f, nested.GetComponent<Canvas>()!.ScaleFactor);
    }
}
