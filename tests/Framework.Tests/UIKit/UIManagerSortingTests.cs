/*
 * Checks where the UI manager puts a panel and how it sorts. A sorting order is the numeric value
 * of the layer plus ten times an index counted from 1 for that value, so the first normal panel
 * gets 200 + 10 = 210. Init runs in the constructor because the layers must be there before a
 * panel can be placed. The last tests cover the screen and canvas scales.
 */
namespace Olvane.Tests.UIKit;

public class UIManagerSortingTests : UIKitTest
{
    public UIManagerSortingTests()
    {
        Manager.Init();
    }

    [Fact]
    public void Panels_of_a_layer_sort_ten_apart_and_a_freed_index_is_not_reused_while_a_higher_one_is_held()
    {
        TestPanel a = Panel("A"), b = Panel("B"), c = Panel("C"), d = Panel("D");
        foreach (TestPanel p in new[] { a, b, c })
            Manager.OpenUI(p.Info!);
        Assert.Equal([210, 220, 230], new[] { a, b, c }.Select(SortingOrder));

        // The next index is one above the highest still held: with B gone, A and C hold 1 and 3,
        // so D gets 4 and sorts at 240. Once the layer is empty, counting starts again at 1.
        Manager.CloseUI("B");
        Manager.OpenUI(d.Info!);
        Assert.Equal(240, SortingOrder(d));

        foreach (string name in new[] { "A", "C", "D" })
            Manager.CloseUI(name);
        Manager.OpenUI(b.Info!);
        Assert.Equal(210, SortingOrder(b));
    }

    [Fact]
    public void Each_layer_has_its_base_and_an_unknown_layer_value_goes_under_the_normal_layer_with_numbers_of_its_own()
    {
        TestPanel popup = Panel("Popup", EUILayer.Popup), top = Panel("Top", EUILayer.Top), back = Panel("Back", EUILayer.BackGroud);
        TestPanel odd1 = Panel("Odd1", (EUILayer)100), odd2 = Panel("Odd2", (EUILayer)100), normal = Panel("Normal");
        foreach (TestPanel p in new[] { popup, top, back, odd1, odd2, normal })
            Manager.OpenUI(p.Info!);

        // Value 100 has no layer object of its own, so its panels go under NormalLayer but sort
        // from base 100. The view count for 100 is 3 because it counts the children of
        // NormalLayer, Normal included.
        Assert.Equal([410, 810, 10, 110, 120, 210], new[] { popup, top, back, odd1, odd2, normal }.Select(SortingOrder));
        Assert.Equal(["Odd1", "Odd2", "Normal"], PanelsOn("NormalLayer"));
        Assert.Equal(3, Manager.GetLayerViewNum((EUILayer)100));
        Assert.Equal(1, Manager.GetLayerViewNum(EUILayer.Popup));
    }

    [Fact]
    public void A_placed_panel_covers_its_layer_at_scale_one_with_override_sorting()
    {
        TestPanel panel = Panel("Shop", EUILayer.Guide);
        Manager.OpenUI(panel.Info!);

        Brambleway.Engine.Scene.SceneObject obj = panel.uiObject!;
        var rect = obj.GetComponent<Brambleway.Engine.UI.RectTransform>()!;
        Assert.Same(Layer("GuideLayer"), obj.Parent);
        Assert.Equal((System.Numerics.Vector3.One, System.Numerics.Vector3.Zero), (obj.LocalScale, obj.LocalPosition));
        Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.One), (rect.AnchorMin, rect.AnchorMax));
        Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero), (rect.AnchoredPosition, rect.SizeDelta));
        Assert.True(CanvasOf(obj).OverrideSorting);
    }

    [Fact]
    public void A_panel_without_a_canvas_at_its_root_gets_one_and_is_placed()
    {
        // The root gets an empty component list, so it lacks rect transform and canvas alike; two
        // reports are expected, yet the panel is placed and sorted.
        AddPanelBundle("Bare", withCanvas: false);
        var panel = new TestPanel(Journal);
        panel.Info = new UIInfo("Bare", panel, "Bare", EUILayer.Normal);

        Manager.OpenUI(panel.Info);

        Assert.Equal(210, SortingOrder(panel));
        Assert.Equal(2, Errors.Count);
    }

    /// <summary>
    /// The division drops the fraction: 720 gives 0 and 2000 still gives 1, so code that divides by
    /// this scale must allow for 0.
    /// </summary>
    [Theory]
    [InlineData(720, 0f)]
    [InlineData(1080, 1f)]
    [InlineData(1440, 1f)]
    [InlineData(2000, 1f)]
    [InlineData(2160, 2f)]
    public void Screen_scale_is_the_width_over_1080_in_whole_numbers(int width, float scale)
    {
        Brambleway.Engine.Rendering.Screen.SetSize(width, 1920);

        Assert.Equal(scale, Manager.GetScreenScale());
        Assert.Equal(scale, Manager.UIRootForTests!.GetScreenScale());
    }

    [Fact]
    public void Canvas_scale_follows_the_scaler_of_the_static_canvas()
    {
        Step();

        Assert.Equal(0.5f, Manager.GetCanvasScale());
    }
}
