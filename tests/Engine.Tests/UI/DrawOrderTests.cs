/*
 * Checks which graphics a frame draws, in what order and with what values. Each test builds
 * canvases and boxes with the helpers of UITest, runs frames with Step and then reads what the
 * recording back end kept of the latest frame. The order in which a test creates its objects is
 * part of the setup, because it settles ties between equal sorting orders.
 */
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Scene;
using Brambleway.Engine.UI;

namespace Brambleway.Engine.Tests.UI;

public class DrawOrderTests : UITest
{
    [Fact]
    public void Units_draw_by_sorting_order_then_hierarchy_order_and_graphics_in_hierarchy_order()
    {
        SceneObject high = Canvas("High", sortingOrder: 5);
        Fill(Box(high, "high", 0, 0, 10, 10));
        SceneObject low = Canvas("Low");
        Fill(Box(low, "low.a", 0, 0, 10, 10));
        SceneObject panel = Box(low, "panel", 0, 0, 10, 10);
        // With OverrideSorting the nested canvas leaves its parent's place and sorts by its own 9,
        // so panel comes last, after the two canvases of order 5.
        Canvas panelCanvas = panel.AddComponent<Canvas>();
        panelCanvas.OverrideSorting = true;
        panelCanvas.SortingOrder = 9;
        Fill(panel);
        SceneObject inherits = Box(low, "inherits", 0, 0, 10, 10);
        // Without OverrideSorting the 100 has no effect: inherits stays between low.a and low.b.
        inherits.AddComponent<Canvas>().SortingOrder = 100;
        Fill(inherits);
        Fill(Box(low, "low.b", 0, 0, 10, 10));
        SceneObject sameOrder = Canvas("Same", sortingOrder: 5);
        Fill(Box(sameOrder, "same", 0, 0, 10, 10));

        Step();

        Assert.Equal(["low.a", "inherits", "low.b", "high", "same", "panel"], DrawnNames());
    }

    [Fact]
    public void Camera_canvases_draw_by_camera_depth_before_overlays_and_only_on_layers_their_camera_draws()
    {
        Camera uiCamera = new SceneObject("UICamera").AddComponent<Camera>();
        uiCamera.CullingMask = 1 << RenderLayers.UI;
        uiCamera.Depth = 1;
        Camera mainCamera = new SceneObject("Main").AddComponent<Camera>();
        SceneObject overlay = Canvas("Overlay", sortingOrder: -10);
        Fill(overlay);
        CameraCanvas("OnUi", uiCamera, RenderLayers.UI);
        CameraCanvas("OffUi", uiCamera, RenderLayers.Default);
        CameraCanvas("OnMain", mainCamera, RenderLayers.UI, sortingOrder: 50);

        Step();
        // OnMain comes first although its order is 50, as camera depth is compared before sorting
        // order; the overlay comes last even at -10. OffUi is missing because its layer is not in
        // uiCamera's mask.
        Assert.Equal(["OnMain", "OnUi", "Overlay"], DrawnNames());

        uiCamera.Enabled = false;
        mainCamera.SceneObject.Destroy();
        Step();
        // A disabled camera draws none of its canvases, whereas a canvas whose camera is destroyed
        // is drawn like an overlay, so OnMain with 50 follows Overlay with -10.
        Assert.Equal(["Overlay", "OnMain"], DrawnNames());
    }

    [Fact]
    public void Inactive_objects_disabled_graphics_and_disabled_canvases_draw_nothing()
    {
        SceneObject canvas = Canvas("Canvas");
        SceneObject hidden = Box(canvas, "hidden", 0, 0, 10, 10);
        Fill(Box(hidden, "under.hidden", 0, 0, 10, 10));
        hidden.SetActive(false);
        Fill(Box(canvas, "disabled", 0, 0, 10, 10)).Enabled = false;
        Fill(Box(canvas, "shown", 0, 0, 10, 10));
        SceneObject off = Canvas("Off");
        off.GetComponent<Canvas>()!.Enabled = false;
        // The box and its graphic are enabled; the disabled canvas above is what keeps them from
        // being drawn.
        Fill(Box(off, "not.under.a.canvas", 0, 0, 10, 10));

        Step();

        Assert.Equal(["shown"], DrawnNames());
    }

    [Fact]
    public void Graphics_draw_with_their_colour_and_rectangle_in_screen_pixels()
    {
        SceneObject canvas = Canvas("Canvas");
        Image image = Fill(Box(canvas, "box", 20, 30, 100, 50), new Assets.Color(1f, 0f, 0f, 0.5f));

        Step();

        UIDrawItem item = Assert.Single(Recording.UIItems);
        Assert.Equal((new System.Drawing.RectangleF(20, 30, 100, 50), image.Color, 1f), (item.Rect, item.Color, item.Scale));
        Assert.Equal(1, Recording.FrameCount);
    }

    private static void CameraCanvas(string name, Camera camera, int layer, int sortingOrder = 0)
    {
        SceneObject obj = Canvas(name, sortingOrder);
        obj.Layer = layer;
        Canvas canvas = obj.GetComponent<Canvas>()!;
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        Fill(obj);
    }
}
