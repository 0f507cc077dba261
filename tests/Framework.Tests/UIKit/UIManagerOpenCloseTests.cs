/*
 * Drives UIManager through opening, closing, hiding and clearing panels, with bundles served from
 * the in-memory shelf. A synchronous open runs straight through to the panel's start, while an
 * asynchronous one registers the name at once and places the panel only when LoadCompleted runs on
 * a later frame. The tests compare four records of the outcome: the journal the panels write, the
 * logged errors, the objects on the layer and the bundle's reference count. Many cases sit between
 * those two moments, where a name can be closed, reopened or fail to load.
 */
using Brambleway.Engine.Bundles;
using Brambleway.Engine.Scene;

namespace Olvane.Tests.UIKit;

public class UIManagerOpenCloseTests : UIKitTest
{
    public UIManagerOpenCloseTests()
    {
        // The base constructor has already run, so the shelf and its manifest are in place and the
        // recorded reads are cleared before the manager starts.
        Manager.Init();
    }

    [Fact]
    public void A_synchronous_open_places_names_and_starts_the_panel_with_its_data()
    {
        // The two names differ on purpose: the bundle name comes from the lower-cased resource
        // name, while the placed object and the registration use "Login".
        TestPanel panel = Panel("Login", resName: "LoginPanel");
        var data = new Dictionary<string, object> { ["gold"] = 5 };

        Manager.OpenUI(panel.Info!, data: data);

        Assert.Equal(["start Login (Open, object Login)"], Journal);
        Assert.Same(data, panel.StartArgs);
        Assert.Same(panel, Manager.GetUI("Login"));
        Assert.Equal(["ui_loginpanel.assetpack"], Shelf.Reads);
        Assert.Equal("Login", Manager.GetTopUIName());
    }

    [Fact]
    public void Opening_a_registered_name_and_closing_an_unknown_one_are_refused_with_their_texts()
    {
        TestPanel panel = Panel("Bag");
        Manager.OpenUI(panel.Info!);

        Manager.OpenUI(panel.Info!);
        Manager.CloseUI("Shop");

        Assert.Equal(["UI(Bag)已经被打开", "UI(Shop)已经被关闭"], Errors);
        Assert.Single(Journal);
        Assert.Single(PanelsOn("NormalLayer"));
    }

    [Fact]
    public void Closing_frees_the_index_calls_close_and_forgets_the_panel_but_destroys_nothing()
    {
        TestPanel panel = Panel("Bag");
        Manager.OpenUI(panel.Info!);
        // Kept because the second open replaces panel.uiObject.
        SceneObject first = panel.uiObject!;

        Manager.CloseUI("Bag");
        Assert.Null(Manager.GetUI("Bag"));
        Assert.Empty(Manager.UIRootForTests!.OpenUILayerInfo[(int)EUILayer.Normal]);
        Manager.OpenUI(panel.Info!);

        Assert.Equal(["start Bag (Open, object Bag)", "close Bag", "start Bag (Open, object Bag)"], Journal);
        // Each open takes a reference and closing gives none back, so open, close, open ends at 2.
        // The first object also stays on the layer, which is why two views are counted below.
        Assert.Equal("loaded 2", State("ui_bag.assetpack"));
        Assert.NotSame(first, panel.uiObject);
        Assert.False(first.IsDestroyed);
        Assert.Equal(2, Manager.GetLayerViewNum(EUILayer.Normal));
    }

    [Fact]
    public void An_asynchronous_open_holds_the_name_while_loading_and_opens_when_the_bundle_is_in()
    {
        TestPanel panel = Panel("Mail");
        var data = new Dictionary<string, object> { ["n"] = 1 };

        Manager.OpenUI(panel.Info!, isAsync: true, data);
        Assert.Same(panel, Manager.GetUI("Mail"));
        // The name is taken already, but the panel joins the open list only once it is placed.
        Assert.Null(Manager.GetTopUIName());
        // Refused because the name is held. It carries no data, so the StartArgs check also shows
        // that the refused call did not disturb the first one's data.
        Manager.OpenUI(panel.Info!, isAsync: true);
        Step();
        // Completes only reads already pending on the shelf, so a frame runs first. The frames
        // after it let the resource manager notice the finished read.
        Shelf.FinishReads();
        Step(2);

        Assert.Equal(["UI(Mail)已经被打开"], Errors);
        Assert.Equal(["start Mail (Open, object Mail)"], Journal);
        Assert.Same(data, panel.StartArgs);
        Assert.Equal(210, SortingOrder(panel));
    }

    [Fact]
    public void Asynchronous_panels_enter_the_open_list_in_the_order_their_loads_complete()
    {
        TestPanel slow = Panel("Slow"), quick = Panel("Quick");
        Manager.OpenUI(slow.Info!, isAsync: true);
        Step();
        // Applies only to reads made from now on. Slow's read is already pending and stays so,
        // which lets Quick overtake it.
        Shelf.FinishAtOnce = true;
        Manager.OpenUI(quick.Info!, isAsync: true);
        Step(2);
        Assert.Equal("Quick", Manager.GetTopUIName());

        Shelf.FinishReads();
        Step(2);

        Assert.Equal(["start Quick (Open, object Quick)", "start Slow (Open, object Slow)"], Journal);
        Assert.Equal("Slow", Manager.GetTopUIName());
    }

    [Fact]
    public void Clear_closes_open_panels_oldest_first_but_leaves_ignored_and_loading_ones()
    {
        Shelf.FinishAtOnce = true;
        TestPanel a = Panel("A"), hud = Panel("Hud", ignoreMgr: true), b = Panel("B"), loading = Panel("Loading");
        Manager.OpenUI(a.Info!);
        Manager.OpenUI(hud.Info!);
        Manager.OpenUI(b.Info!);
        // Keeps Loading registered but not yet placed when Clear runs.
        Shelf.FinishAtOnce = false;
        Manager.OpenUI(loading.Info!, isAsync: true);
        Journal.Clear();

        Manager.Clear();

        Assert.Equal(["close A", "close B"], Journal);
        Assert.Same(hud, Manager.GetUI("Hud"));
        Assert.Same(loading, Manager.GetUI("Loading"));
        // Hud is still registered, yet there is no top name: a panel opened with ignoreMgr does
        // not count as the top one.
        Assert.Null(Manager.GetTopUIName());
    }

    [Fact]
    public void Show_or_hide_toggles_a_registered_panel_and_ignores_unknown_or_still_loading_names()
    {
        TestPanel panel = Panel("Bag"), loading = Panel("Later");
        Manager.OpenUI(panel.Info!);
        Manager.OpenUI(loading.Info!, isAsync: true);

        Manager.SetShowOrHideUI("Bag", isShow: false);
        Assert.False(panel.uiObject!.ActiveSelf);
        Manager.SetShowOrHideUI("Bag");
        Manager.SetShowOrHideUI("Nobody", isShow: false);
        // "Later" is registered but has no object to hide yet, so the call must pass without an
        // error.
        Manager.SetShowOrHideUI("Later", isShow: false);

        Assert.True(panel.uiObject.ActiveSelf);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_panel_closed_while_loading_still_opens_when_its_load_completes()
    {
        TestPanel panel = Panel("Mail");
        Manager.OpenUI(panel.Info!, isAsync: true);
        Manager.CloseUI("Mail");
        Assert.Null(Manager.GetUI("Mail"));

        Step();
        Shelf.FinishReads();
        Step(2);

        // Closing does not cancel the load. The panel is told to close before it ever started, and
        // the completed load then starts and registers it again.
        Assert.Equal(["close Mail", "start Mail (Open, object Mail)"], Journal);
        Assert.Same(panel, Manager.GetUI("Mail"));
    }

    [Fact]
    public void A_panel_closed_while_loading_and_opened_again_is_placed_once_when_both_loads_arrive()
    {
        TestPanel panel = Panel("Mail");
        Manager.OpenUI(panel.Info!, isAsync: true);
        Manager.CloseUI("Mail");
        // Accepted because the close freed the name, so two loads for the same panel are now under
        // way.
        Manager.OpenUI(panel.Info!, isAsync: true);

        Step();
        Shelf.FinishReads();
        Step(2);

        Assert.Equal(["close Mail", "start Mail (Open, object Mail)"], Journal);
        Assert.Equal(["Mail"], PanelsOn("NormalLayer"));
        Assert.Equal(new Dictionary<string, int> { ["Mail"] = 1 }, Manager.UIRootForTests!.OpenUILayerInfo[(int)EUILayer.Normal]);
        Assert.Single(Manager.OpeningUIList);
        Assert.Empty(Errors);
        // Two loads took two references; the one that placed no panel gave its own back, leaving
        // 1.
        Assert.Equal("loaded 1", State("ui_mail.assetpack"));
    }

    [Fact]
    public void A_completed_load_without_a_bundle_or_a_panel_object_is_reported_and_leaves_nothing_behind()
    {
        TestPanel panel = Panel("Mail");
        Manager.OpenUI(panel.Info!, isAsync: true);
        // Built by hand with the keys LoadCompleted reads, so the test can call it directly with
        // results a real load would not easily give.
        var otherInfo = new Dictionary<string, object> { ["uiInfo"] = panel.Info!, ["extraArgs"] = null! };
        AssetBundle wrong = AssetBundle.LoadFromMemory(new AssetBundleBuilder("empty.assetpack").Build())!;

        Manager.LoadCompleted("Mail", null, otherInfo);
        // Registers the name again so that the next failure also has one to free.
        Manager.OpenUI(panel.Info!, isAsync: true);
        Manager.LoadCompleted("Mail", wrong, otherInfo);
        Manager.LoadCompleted("Mail", wrong, null);

        Assert.Empty(Journal);
        Assert.Empty(PanelsOn("NormalLayer"));
        Assert.Null(Manager.GetUI("Mail"));
        // One report per direct call: no bundle, a bundle without the panel object, and no
        // otherInfo.
        Assert.Equal(3, Errors.Count(static e => e.StartsWith("CUIMgr Error : ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_synchronous_open_that_finds_no_panel_object_is_reported_and_frees_the_name()
    {
        var panel = new TestPanel(Journal);
        // No bundle is put on the shelf for Ghost, so the blocking read returns null.
        panel.Info = new UIInfo("Ghost", panel, "Ghost", EUILayer.Normal);

        Manager.OpenUI(panel.Info);

        Assert.Null(Manager.GetUI("Ghost"));
        Assert.Contains(Errors, e => e.StartsWith("CUIMgr Error : UI(Ghost) cannot be opened", StringComparison.Ordinal));
        Assert.Empty(Journal);
        // The failed open still left an entry for the bundle; its count is back at 0 and it waits
        // to be unloaded.
        Assert.Equal("pending 0", State("ui_ghost.assetpack"));
    }

    [Fact]
    public void A_panel_without_a_script_is_refused_before_it_is_registered()
    {
        AddPanelBundle("Named");

        // Passes a string where the other tests pass the panel itself, so there is nothing to
        // start. The empty read list shows that the check comes before any loading.
        Manager.OpenUI(new UIInfo("Named", "NamedPanel", "Named", EUILayer.Normal));

        Assert.Null(Manager.GetUI("Named"));
        Assert.Equal(["CUIMgr Error : UI(Named) has no script to start"], Errors);
        Assert.Empty(Shelf.Reads);
    }

    [Fact]
    public void A_panel_closed_while_loading_and_opened_again_starts_with_the_data_of_the_later_open()
    {
        TestPanel panel = Panel("Mail");
        var first = new Dictionary<string, object> { ["n"] = 1 };
        var second = new Dictionary<string, object> { ["n"] = 2 };
        Manager.OpenUI(panel.Info!, isAsync: true, first);
        Manager.CloseUI("Mail");
        Manager.OpenUI(panel.Info!, isAsync: true, second);

        Step();
        Shelf.FinishReads();
        Step(2);

        // Whichever load places the panel, it must start with the data of the registration now in
        // force, not with what the closed open passed.
        Assert.Same(second, panel.StartArgs);
        Assert.Equal(["close Mail", "start Mail (Open, object Mail)"], Journal);
        Assert.Equal("loaded 1", State("ui_mail.assetpack"));
    }

    [Fact]
    public void An_asynchronous_open_whose_bundle_has_no_panel_object_gives_back_the_reference_its_load_took()
    {
        // Unlike Ghost, this bundle exists and loads; only the panel object inside it is missing.
        Shelf.Put("ui_hollow.assetpack", new AssetBundleBuilder("ui_hollow.assetpack").Build());
        var panel = new TestPanel(Journal);
        panel.Info = new UIInfo("Hollow", panel, "Hollow", EUILayer.Normal);
        Shelf.FinishAtOnce = true;

        Manager.OpenUI(panel.Info, isAsync: true);
        Step(2);

        // The load raised the count to 1 and the failed open returned it to 0, so the bundle can
        // be unloaded.
        Assert.Equal("pending 0", State("ui_hollow.assetpack"));
        Assert.Null(Manager.GetUI("Hollow"));
        Assert.Contains("CUIMgr Error : UI(Hollow) cannot be opened: bundle ui_hollow.assetpack has no panel object Hollow", Errors);
        Assert.Empty(Journal);
    }

    [Fact]
    public void A_completed_load_without_its_UIInfo_gives_back_the_reference_it_took()
    {
        AddPanelBundle("Mail");
        Shelf.FinishAtOnce = true;
        // Goes past OpenUI to the resource manager so that otherInfo can lack "uiInfo". With no
        // UIInfo to consult, LoadCompleted must still release the reference this load took.
        ResourceManager.Instance.LoadResAsync(new LoadInfo
        {
            assetType = EAssetType.UI,
            assetBundleName = "ui_mail",
            resName = "Mail",
            loadCompleted = Manager.LoadCompleted,
            otherInfo = new Dictionary<string, object> { ["extraArgs"] = new Dictionary<string, object>() },
        });

        Step(2);

        Assert.Equal("pending 0", State("ui_mail.assetpack"));
        Assert.Equal(["CUIMgr Error : UI(Mail) finished loading without its UIInfo"], Errors);
        Assert.Empty(PanelsOn("NormalLayer"));
    }
}
