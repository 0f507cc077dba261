using System.Text;
using Brambleway.Engine.Bundles;
using Brambleway.Engine.Scene;
using Brambleway.Engine.UI;

namespace Olvane.Tests.UIKit;

/// <summary>Base of UI manager tests: bundles come from a shelf in memory; panels write into a journal.</summary>
public abstract class UIKitTest : FrameworkTest
{
    internal BundleShelf Shelf { get; } = new();

    protected List<string> Journal { get; } = new();

    protected UIKitTest()
    {
        ResourceManager.s_Reader = Shelf;
        Shelf.Put(BundleNames.ManifestBundle, new AssetBundleBuilder(BundleNames.ManifestBundle)
            .Add(BundleNames.ManifestAsset, AssetKind.Manifest, BundleManifest.ToJson([])).Build());
        ResourceManager.Instance.Init();
        Shelf.Reads.Clear();
    }

    protected static UIManager Manager => UIManager.Instance;

    /// <summary>A bundle "ui_" + lower-case <paramref name="resName"/> holding a panel object (rect transform and canvas, unless left out).</summary>
    protected void AddPanelBundle(string resName, bool withCanvas = true)
    {
        string components = withCanvas
            ? """[{ "type": "Brambleway.Engine.UI.RectTransform" }, { "type": "Brambleway.Engine.UI.Canvas" }]"""
            : "[]";
        string json = $$"""{ "name": "{{resName}}", "components": {{components}}, "children": [{ "name": "Content" }] }""";
        string bundle = AppConst.RES_UI_PREFIX + resName.ToLowerInvariant() + BundleNames.Suffix;
        Shelf.Put(bundle, new AssetBundleBuilder(bundle).Add(resName, AssetKind.Template, Encoding.UTF8.GetBytes(json)).Build());
    }

    /// <summary>A panel whose bundle is on the shelf; its info answers <see cref="IUIPanel.GetUIInfo"/>.</summary>
    internal TestPanel Panel(string uiName, EUILayer layer = EUILayer.Normal, bool ignoreMgr = false, string? resName = null)
    {
        resName ??= uiName;
        AddPanelBundle(resName);
        var panel = new TestPanel(Journal);
        panel.Info = new UIInfo(uiName, panel, resName, layer, ignoreMgr);
        return panel;
    }

    /// <summary>"loaded N", "pending N" (waiting to be unloaded) or "none".</summary>
    protected static string State(string bundle) =>
        ResourceManager.Instance.m_GameAssets.TryGetValue(bundle, out GameAsset? loaded) ? $"loaded {loaded.refCount}"
        : ResourceManager.Instance.m_DelGameAssets.TryGetValue(bundle, out GameAsset? pending) ? $"pending {pending.refCount}"
        : "none";

    internal static int SortingOrder(TestPanel panel) => panel.GetCanvasSortingOrder();

    protected static SceneObject Layer(string name) => Brambleway.Engine.World.Current.Find("UIRoot")!.FindChild("StaticCanvas/" + name)!;

    protected static string[] PanelsOn(string layer) => Layer(layer).Children.Select(static c => c.Name).ToArray();

    protected static Canvas CanvasOf(SceneObject obj) => obj.GetComponent<Canvas>()!;
}
