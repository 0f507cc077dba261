/*
 * Checks how anchors, offsets, pivot and scale turn into a rectangle. The first two tests ask a
 * lone RectTransform for its rectangle inside a fixed 1080×1920 parent with y up; the last steps a
 * frame and reads the drawn rectangle, where y runs down from the top.
 */
using System.Drawing;
using System.Numerics;
using Brambleway.Engine.Scene;
using Brambleway.Engine.UI;

namespace Brambleway.Engine.Tests.UI;

public class RectTransformTests : UITest
{
    private static readonly RectangleF s_Parent = new(0f, 0f, 1080f, 1920f);

    [Theory]
    // edge, inset, size, expected rectangle (x, y, width, height; y up) with a centred pivot and the other axis at its defaults
    [InlineData(RectEdge.Left, 10f, 200f, 10f, 910f, 200f, 100f)]
    [InlineData(RectEdge.Right, 10f, 200f, 870f, 910f, 200f, 100f)]
    [InlineData(RectEdge.Top, 20f, 300f, 490f, 1600f, 100f, 300f)]
    [InlineData(RectEdge.Bottom, 20f, 300f, 490f, 20f, 100f, 300f)]
    public void An_edge_pins_the_rectangle_at_an_inset_with_a_size(RectEdge edge, float inset, float size, float x, float y, float width, float height)
    {
        RectTransform rect = new SceneObject("r").AddComponent<RectTransform>();

        // For Right, 10 and 200, x is 1080 - 10 - 200 = 870; the untouched axis keeps a centred
        // size of 100, so y is (1920 - 100) / 2 = 910.
        rect.SetInsetAndSizeFromParentEdge(edge, inset, size);

        Assert.Equal(new RectangleF(x, y, width, height), rect.GetRect(s_Parent));
    }

    [Fact]
    public void Zero_insets_from_left_and_top_then_full_anchors_cover_the_parent_with_zero_offsets()
    {
        RectTransform rect = new SceneObject("layer").AddComponent<RectTransform>();

        rect.SetInsetAndSizeFromParentEdge(RectEdge.Left, 0f, 0f);
        rect.SetInsetAndSizeFromParentEdge(RectEdge.Top, 0f, 0f);
        // Size and position are already zero, so stretching the anchors to the corners is enough
        // to make the rectangle equal the parent.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;

        Assert.Equal(s_Parent, rect.GetRect(s_Parent));
        Assert.Equal((Vector2.Zero, Vector2.Zero), (rect.AnchoredPosition, rect.SizeDelta));
    }

    [Fact]
    public void Local_scale_scales_a_box_around_its_pivot()
    {
        SceneObject canvas = Canvas("Canvas");
        SceneObject box = Box(canvas, "Box", 100f, 100f, 200f, 100f);
        box.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        box.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(200f, -150f);
        Fill(box);
        // The pivot sits 200 from the left and 150 below the top; 200×100 becomes 400×50 around
        // it, giving x = 200 - 200 = 0 and y = 150 - 25 = 125.
        box.LocalScale = new Vector3(2f, 0.5f, 1f);

        Step();

        Assert.Equal(new RectangleF(0f, 125f, 400f, 50f), DrawnRect("Box"));
    }
}
