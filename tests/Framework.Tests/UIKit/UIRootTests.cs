/*
 * Tests where UIRoot gets its object tree from and how it places panels. The constructor builds
 * the tree when the scene has none, and otherwise binds to the one it finds and makes the parts
 * that are missing. SetUILayer then puts a panel under the layer its UIInfo names and gives it a
 * sorting order, and HandleClosedUI frees the panel's index again.
 */
using System.Numerics;
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Scene;
using Brambleway.Engine.UI;

namespace Olvane.Tests.UIKit;

public class UIRootTests : UIKitTest
{
    /// <summary>
    /// Compared exactly, and in this order, with the children of the canvas.
    /// </summary>
    private static readonly string[] s_LayerNames = ["BackGroudLayer", "NormalLayer", "PopupLayer", "GuideLayer", "TopLayer"];

    [Fact]
    public void Without_a_tree_in_the_scene_the_whole_tree_is_built_as_the_layout_gives_it()
    {
        var root = new UIRoot();

        SceneObject uiRoot = root.Root;
        Assert.Equal(("UIRoot", true, null), (uiRoot.Name, uiRoot.IsPersistent, uiRoot.Parent));
        Assert.Equal(["EventSystem", "UICamera", "StaticCanvas"], uiRoot.Children.Select(static c => c.Name));
        Assert.NotNull(uiRoot.Children[0].GetComponent<EventSystem>());
        Assert.NotNull(uiRoot.Children[0].GetComponent<StandaloneInputModule>());
        Assert.Equal((CameraClearFlags.Depth, 1 << RenderLayers.UI), (root.UICamera.ClearFlags, root.UICamera.CullingMask));
        Canvas canvas = root.UICanvas;
        Assert.Equal(("StaticCanvas", RenderLayers.UI), (canvas.Name, canvas.SceneObject.Layer));
        Assert.Equal((CanvasRenderMode.ScreenSpaceCamera, root.UICamera, true), (canvas.RenderMode, canvas.WorldCamera, canvas.VertexColorAlwaysGammaSpace));
        Assert.Equal((CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight), (root.CanvasScaler!.UiScaleMode, root.CanvasScaler.ScreenMatchMode));
        Assert.NotNull(root.GraphicRaycaster);
        Assert.Equal(s_LayerNames, canvas.SceneObject.Children.Select(static c => c.Name));
        foreach (SceneObject layer in canvas.SceneObject.Children)
        {
            // Anchors at (0, 0) and (1, 1) with zero offset and zero size delta stretch the layer
            // over its whole parent.
            RectTransform rect = layer.GetComponent<RectTransform>()!;
            Assert.Equal((RenderLayers.UI, Vector3.One, Vector3.Zero), (layer.Layer, layer.LocalScale, layer.LocalPosition));
            Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition, rect.SizeDelta));
        }
    }

    [Fact]
    public void A_tree_in_the_scene_is_bound_and_kept_across_scene_loads()
    {
        // This first UIRoot only makes a tree. The tree is persistent and so outlives LoadScene; a
        // rebuilt one would show up as a second root named UIRoot.
        SceneObject built = new UIRoot().Root;
        built.SetParent(null);
        World.LoadScene("next");

        var bound = new UIRoot();

        Assert.Same(built, bound.Root);
        Assert.Single(World.Roots, r => r.Name == "UIRoot");
        Assert.Empty(Errors);
    }

    [Fact]
    public void Parts_missing_from_a_tree_in_the_scene_are_reported_and_made()
    {
        SceneObject tree = new UIRoot().Root;
        tree.FindChild("StaticCanvas/PopupLayer")!.Destroy();
        tree.FindChild("UICamera")!.Destroy();

        var root = new UIRoot();
        var panel = new SceneObject("Panel");
        panel.AddComponent<RectTransform>();
        panel.AddComponent<Canvas>();
        root.SetUILayer(new UIInfo("Panel", (IUIPanel?)null, "Panel", EUILayer.Popup), panel);

        // One error for each destroyed part. The count spans the whole test, so building a tree
        // from nothing and placing the panel must log none with this prefix.
        Assert.Equal(2, Errors.Count(static e => e.StartsWith("CUIRoot Error : ", StringComparison.Ordinal)));
        Assert.Equal("PopupLayer", panel.Parent!.Name);
        Assert.NotNull(tree.FindChild("UICamera")!.GetComponent<Camera>());
    }

    [Fact]
    public void The_layer_count_counts_every_child_whoever_placed_it_and_closing_an_unplaced_name_does_nothing()
    {
        var root = new UIRoot();
        // The stray object never passes through SetUILayer, yet it counts: the number comes from
        // the layer's children, while OpenUILayerInfo holds placed names and stays empty.
        new SceneObject("stray").SetParent(root.Root.FindChild("StaticCanvas/GuideLayer"));

        root.HandleClosedUI(new UIInfo("nobody", (IUIPanel?)null, "x", EUILayer.Top));

        Assert.Equal(1, root.GetLayerViewNum(EUILayer.Guide));
        Assert.Equal(0, root.GetLayerViewNum((EUILayer)123));
        Assert.Empty(root.OpenUILayerInfo);
    }

    [Fact]
    public void The_canvas_draws_through_the_UI_camera_and_panels_sort_above_lower_layers()
    {
        var root = new UIRoot();
        var recording = new RecordingRenderBackend();
        World.Renderer = recording;
        // The popup is placed before the normal panel but must be drawn after it, so the layer
        // decides the order and not the time of placing.
        foreach ((string name, EUILayer layer) in new[] { ("popup", EUILayer.Popup), ("normal", EUILayer.Normal) })
        {
            var panel = new SceneObject(name);
            panel.AddComponent<Image>();
            root.SetUILayer(new UIInfo(name, (IUIPanel?)null, name, layer), panel);
        }

        Step();

        Assert.Equal(["normal", "popup"], recording.UIItems.Select(static i => i.Graphic.Name));
        Assert.Equal(new System.Drawing.RectangleF(0, 0, 540, 960), recording.UIItems[0].Rect);
    }

    [Fact]
    public void A_name_placed_again_gives_up_its_old_index_before_it_takes_a_new_one()
    {
        var root = new UIRoot();
        SceneObject Place(string name)
        {
            var panel = new SceneObject(name);
            root.SetUILayer(new UIInfo(name, (IUIPanel?)null, name, EUILayer.Normal), panel);
            return panel;
        }

        Place("A");
        SceneObject b = Place("B");
        SceneObject again = Place("A");

        // B holds index 2, so A, placed again, takes 3, and each index step adds 10 to the sorting
        // order. Closing A frees 3 and C gets 230; an index counted from the one name left would
        // be 2 and collide with B's 220.
        Assert.Equal((220, 230), (CanvasOf(b).SortingOrder, CanvasOf(again).SortingOrder));
        Assert.Equal(new Dictionary<string, int> { ["B"] = 2, ["A"] = 3 }, root.OpenUILayerInfo[(int)EUILayer.Normal]);
        root.HandleClosedUI(new UIInfo("A", (IUIPanel?)null, "A", EUILayer.Normal));
        Assert.Equal(230, CanvasOf(Place("C")).SortingOrder);
    }
}
