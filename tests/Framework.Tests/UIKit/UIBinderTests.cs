/*
 * Checks UIBinder, which pairs a list of names with a parallel list of objects and looks entries
 * up by name. The constructor builds one panel with a Text, a Button and a binder over both, and
 * xUnit creates the class anew per test, so changes to the lists or the cache don't leak between
 * tests. The last test leaves that panel aside and gets its binder by cloning a template from a
 * bundle built in memory, which covers the JSON form of the same two lists.
 */
using Brambleway.Engine.Assets;
using Brambleway.Engine.Bundles;
using Brambleway.Engine.Scene;
using Brambleway.Engine.UI;

namespace Olvane.Tests.UIKit;

public class UIBinderTests : FrameworkTest
{
    private readonly UIBinder m_Binder;
    private readonly Text m_Title;
    private readonly Button m_Ok;

    public UIBinderTests()
    {
        var panel = new SceneObject("Panel");
        m_Binder = panel.AddComponent<UIBinder>();
        m_Title = panel.AddComponent<Text>();
        m_Ok = panel.AddComponent<Button>();
        // "title" stands at positions 0 and 2 with different objects, so a lookup that took the
        // last match would return m_Ok instead of m_Title.
        m_Binder.names = ["title", "ok", "title"];
        m_Binder.monos = [m_Title, m_Ok, m_Ok];
    }

    [Fact]
    public void A_name_resolves_to_the_object_at_its_first_position_and_by_type()
    {
        Assert.Same(m_Title, m_Binder.Get("title"));
        Assert.Same(m_Ok, m_Binder.GetByType<Button>("ok"));
        // The first "title" is a Text. Null shows that the lookup stops there and does not go on
        // to position 2, where the same name holds a Button.
        Assert.Null(m_Binder.GetByType<Button>("title"));
        Assert.Null(m_Binder.Get("missing"));
        Assert.Null(m_Binder.Get("Title"));
        Assert.True(m_Binder.HasKey("ok"));
        Assert.False(m_Binder.HasKey("OK"));
    }

    [Fact]
    public void Length_follows_the_objects_and_a_name_past_their_end_or_a_destroyed_object_gives_null()
    {
        // Four names now face three objects, so "extra" at index 3 has no partner and Length stays
        // 3.
        m_Binder.names!.Add("extra");
        Assert.Equal(3, m_Binder.Length);
        Assert.Null(m_Binder.Get("extra"));

        m_Ok.Destroy();

        Assert.Null(m_Binder.Get("ok"));
        m_Binder.monos = null;
        Assert.Equal(0, m_Binder.Length);
        Assert.Null(m_Binder.Get("title"));
    }

    [Fact]
    public void The_cache_keeps_the_latest_value_per_key_and_a_clone_starts_with_an_empty_one()
    {
        m_Binder.SaveCache("count", 1);
        m_Binder.SaveCache("count", 2);

        Assert.Equal(2, m_Binder.GetCache("count"));
        Assert.Null(m_Binder.GetCache("never"));
        UIBinder copy = m_Binder.SceneObject.Clone().GetComponent<UIBinder>()!;
        Assert.Null(copy.GetCache("count"));
        Assert.IsType<Text>(copy.Get("title"));
        // The clone's list points at its own Text, not at the source panel's.
        Assert.NotSame(m_Title, copy.Get("title"));
    }

    [Fact]
    public void Content_binds_components_objects_and_assets_by_reference()
    {
        // Ref 3 is the Text on the child and ref 2 the child object itself, while "note" is found
        // by asset name in the same bundle.
        const string json = """
            {
              "name": "Panel", "id": 1,
              "components": [{ "type": "UIBinder", "fields": {
                "names": ["title", "close", "note"],
                "monos": [{ "ref": 3 }, { "ref": 2 }, { "asset": "note" }] } }],
              "children": [{ "name": "Close", "id": 2, "components": [{ "type": "Brambleway.Engine.UI.Text", "id": 3 }] }]
            }
            """;
        AssetBundle bundle = AssetBundle.LoadFromMemory(new AssetBundleBuilder("ui_panel.assetpack")
            .Add("Panel", AssetKind.Template, System.Text.Encoding.UTF8.GetBytes(json))
            .Add("note", AssetKind.Text, "hello"u8.ToArray()).Build())!;

        UIBinder binder = bundle.LoadAsset<SceneObject>("Panel")!.Clone().GetComponent<UIBinder>()!;

        Assert.Equal("Close", binder.GetByType<Text>("title")!.Name);
        Assert.Same(binder.GetByType<Text>("title")!.SceneObject, binder.Get("close"));
        Assert.Equal("hello", binder.GetByType<TextAsset>("note")!.Text);
        Assert.Empty(Errors);
    }
}
