/*
 * Checks how a JSON template becomes a tree of scene objects. The shared panel JSON sets PanelView
 * fields of many types, with links to objects in its own tree, to assets of its own bundle and to
 * a second bundle. Tests load it and compare fields, clone it into the scene, feed it bad values,
 * and load two templates that point at each other. A template itself stays out of the scene; its
 * clones are what wake up and run.
 */
using System.Numerics;
using Brambleway.Engine.Assets;
using Brambleway.Engine.Bundles;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Tests.Bundles;

public class TemplateTests : HostTest
{
    /// <summary>
    /// Templates name component types by full name; this one replaces the VIEW placeholder in the
    /// JSON below.
    /// </summary>
    private const string View = "Brambleway.Engine.Tests.Bundles.PanelView";

    /// <summary>
    /// Ids 1 and 2 are the root object and its PanelView, 3 and 4 the Button and its PanelView;
    /// "ref" values point at these. Big is 2^53 + 1, which a double cannot hold, so reading it
    /// through floating point would give a different number.
    /// </summary>
    private static readonly string s_Panel = """
        {"name":"Panel","id":1,"position":[1,2,3],"components":[{"type":"VIEW","id":2,"fields":{
          "Title":"Hello","Count":3,"Big":9007199254740993,"Ratio":0.5,"Shown":true,"Mood":"Angry","Tint":"#FF000080",
          "Offset":[1,2,3],"Tags":["a","b"],"Numbers":[4,5],"Button":{"ref":3},"Peer":{"ref":4},"Parts":[{"ref":4},{"ref":2}],
          "Icon":{"asset":"logo"},"Picture":{"asset":"logo"},"Font":{"asset":"main","bundle":"common.assetpack"},
          "Prefab":{"asset":"Item"},"m_Secret":"s"}}],
         "children":[{"name":"Button","id":3,"active":false,"scale":[2,2,2],"components":[{"type":"VIEW","id":4,"enabled":false}]}]}
        """.Replace("VIEW", View);

    private static AssetBundle LoadPanelBundles(string panel)
    {
        // The panel's Font field names common.assetpack, and this bundle must be loaded before the
        // panel asset is, or the reference would be reported as not available.
        Samples.Load(new AssetBundleBuilder("common.assetpack").Add("main", AssetKind.Font, Samples.Font()));
        return Samples.Load(new AssetBundleBuilder("ui_panel.assetpack")
            .Add("Panel", AssetKind.Template, Samples.Utf8(panel))
            .Add("Item", AssetKind.Template, Samples.Utf8("{\"name\":\"Item\"}"))
            .Add("logo", AssetKind.Texture, Samples.Png(8, 8))
            .AddSprite("logo", "logo"));
    }

    [Fact]
    public void A_template_sets_fields_of_every_kind_and_resolves_references_in_its_tree_and_to_other_bundles()
    {
        AssetBundle bundle = LoadPanelBundles(s_Panel);

        SceneObject template = bundle.LoadAsset<SceneObject>("Panel")!;
        PanelView view = template.GetComponent<PanelView>()!;
        SceneObject button = template.FindChild("Button")!;

        Assert.Equal(("Hello", 3, 9007199254740993L, 0.5f, true, Mood.Angry), (view.Title, view.Count, view.Big, view.Ratio, view.Shown, view.Mood));
        // The last hex pair of "#FF000080" is alpha: 0x80 is 128, hence 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), view.Tint);
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(1, 2, 3)), (view.Offset, template.LocalPosition));
        Assert.Equal(["a", "b"], view.Tags);
        Assert.Equal([4, 5], view.Numbers);
        Assert.Same(button, view.Button);
        Assert.Same(button.GetComponent<PanelView>(), view.Peer);
        // The list keeps the order of the JSON, ref 4 and then ref 2, so the button's component
        // comes first.
        Assert.Equal<Component>([view.Peer!, view], view.Parts);
        // Icon and Picture both say "logo"; the type of the field decides between sprite and
        // texture. Assert.Same also shows that a reference and a direct load give one shared
        // instance.
        Assert.Same(bundle.LoadAsset<Sprite>("logo"), view.Icon);
        Assert.Same(bundle.LoadAsset<Texture2D>("logo"), view.Picture);
        Assert.Equal("main", view.Font!.Name);
        Assert.Same(bundle.LoadAsset<SceneObject>("Item"), view.Prefab);
        Assert.Equal("s", view.Secret);
        Assert.Equal((false, false, new Vector3(2)), (button.ActiveSelf, view.Peer!.Enabled, button.LocalScale));
        // Warnings count as failures here too, so a field that was skipped with a message cannot
        // go unnoticed.
        Assert.DoesNotContain(Captured.Entries, e => e.Type != LogType.Log);
    }

    [Fact]
    public void A_template_stays_outside_the_scene_and_its_clones_join_the_scene_with_their_own_references()
    {
        AssetBundle bundle = LoadPanelBundles(s_Panel);
        SceneObject template = bundle.LoadAsset<SceneObject>("Panel")!;
        var parent = new SceneObject("canvas");

        SceneObject clone = template.Clone(parent);
        Step();

        PanelView copy = clone.GetComponent<PanelView>()!;
        Assert.True(template.IsTemplate);
        Assert.False(template.ActiveInHierarchy);
        Assert.DoesNotContain(template, World.Roots);
        Assert.Same(clone, World.Find("Panel"));
        // Awake has run once on the clone and not at all on the template, even though both carry
        // the component.
        Assert.Equal((0, 1), (template.GetComponent<PanelView>()!.Awakes, copy.Awakes));
        // References inside the tree are redirected to the clone's own objects, whereas assets
        // such as Icon stay shared with the template.
        Assert.Same(clone.FindChild("Button"), copy.Button);
        Assert.Same(template.GetComponent<PanelView>()!.Icon, copy.Icon);
        Assert.Same(parent, clone.Parent);
        // An ordinary object cannot be placed under a template, which would pull it out of the
        // scene.
        Assert.Throws<ArgumentException>(() => new SceneObject("loose").SetParent(template));
    }

    [Fact]
    public void Unknown_types_fields_and_values_are_reported_and_the_rest_of_the_template_loads()
    {
        // Id 7 belongs to the component whose type is missing, so the later reference to 7 has
        // nothing to find and is reported as well.
        string panel = """
            {"name":"Panel","components":[
              {"type":"Game.Missing","id":7},
              {"type":"VIEW","fields":{"Title":"kept","Count":"three","Nope":1,"Mood":"Sleepy","Button":{"ref":7},"Peer":{"ref":99},"Tint":[1,2],"Font":{"asset":"main","bundle":"absent.assetpack"}}}]}
            """.Replace("VIEW", View);
        AssetBundle bundle = LoadPanelBundles(panel);

        PanelView view = bundle.LoadAsset<SceneObject>("Panel")!.GetComponent<PanelView>()!;

        // A field whose value was rejected keeps the value it had from PanelView, while "kept"
        // shows that the good field beside it was still set.
        Assert.Equal(("kept", 0, Mood.Calm, null, null), (view.Title, view.Count, view.Mood, view.Button, view.Font));
        string[] problems = [.. Captured.Entries.Where(e => e.Type != LogType.Log).Select(e => e.Message)];
        // Assert.Collection checks count and order: the missing type comes first, then the bad
        // fields in the order the JSON lists them.
        Assert.Collection(problems,
            p => Assert.Contains("component type \"Game.Missing\" on \"Panel\" was not found", p),
            p => Assert.Contains("field \"" + View + ".Count\": \"three\" does not fit a Int32", p),
            p => Assert.Contains("has no field \"Nope\"", p),
            p => Assert.Contains("\"Sleepy\" is not a value of Mood", p),
            p => Assert.Contains("there is no object or component with id 7", p),
            p => Assert.Contains("there is no object or component with id 99", p),
            p => Assert.Contains("a Color is written as 4 numbers", p),
            p => Assert.Contains("asset \"main\" of bundle \"absent.assetpack\" is not available", p));
    }

    [Fact]
    public void Templates_that_refer_to_each_other_load_without_looping()
    {
        AssetBundle bundle = Samples.Load(new AssetBundleBuilder("loop.assetpack")
            .Add("A", AssetKind.Template, Samples.Utf8("""{"components":[{"type":"VIEW","fields":{"Prefab":{"asset":"B"}}}]}""".Replace("VIEW", View)))
            .Add("B", AssetKind.Template, Samples.Utf8("""{"components":[{"type":"VIEW","fields":{"Prefab":{"asset":"A"}}}]}""".Replace("VIEW", View))));

        SceneObject a = bundle.LoadAsset<SceneObject>("A")!;

        // B refers back to A, so A has to be known by the time its own fields are being resolved;
        // the reference must lead to that same A and not to a second copy.
        SceneObject b = a.GetComponent<PanelView>()!.Prefab!;
        Assert.Same(a, b.GetComponent<PanelView>()!.Prefab);
    }
}
