/*
 * Checks what outlives a bundle after Unload. The bundle's own objects, meaning its template and
 * its assets, must count as missing, while a clone made earlier carries on in the scene. The clone
 * owns its objects and plain values but shares its assets with the bundle, so its Icon goes
 * missing with them.
 */
using Brambleway.Engine.Assets;
using Brambleway.Engine.Bundles;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Tests.Bundles;

public class UnloadTests : HostTest
{
    [Fact]
    public void Unloading_makes_its_assets_missing_while_clones_of_its_templates_keep_working()
    {
        AssetBundle bundle = Samples.Load(new AssetBundleBuilder("ui.assetpack")
            .Add("Panel", AssetKind.Template, Samples.Utf8("""{"components":[{"type":"Brambleway.Engine.Tests.Bundles.PanelView","fields":{"Title":"t","Icon":{"asset":"logo"}}}]}"""))
            .Add("logo", AssetKind.Texture, Samples.Png(4, 4))
            .AddSprite("logo", "logo")
            .Add("notes", AssetKind.Text, Samples.Utf8("n")));
        SceneObject template = bundle.LoadAsset<SceneObject>("Panel")!;
        TextAsset notes = bundle.LoadAsset<TextAsset>("notes")!;
        SceneObject clone = template.Clone();

        bundle.Unload();
        // A second Unload must do nothing; the single error expected at the end would expose one
        // that complains.
        bundle.Unload();
        Step();

        Assert.True(AssetBundle.IsMissing(bundle));
        Assert.True(SceneObject.IsMissing(template));
        Assert.True(Asset.IsMissing(notes));
        Assert.True(notes.Bytes.IsEmpty);
        PanelView view = clone.GetComponent<PanelView>()!;
        Assert.False(SceneObject.IsMissing(clone));
        Assert.Equal(("t", 1), (view.Title, view.Awakes));
        Assert.True(Asset.IsMissing(view.Icon));
        // Loading from an unloaded bundle returns null and logs the one error checked next, even
        // though "notes" was loaded successfully before.
        Assert.Null(bundle.LoadAsset<TextAsset>("notes"));
        Assert.Equal(["asset bundle \"ui.assetpack\" has been unloaded; \"notes\" cannot be loaded from it"], Captured.Messages(LogType.Error));
    }
}
