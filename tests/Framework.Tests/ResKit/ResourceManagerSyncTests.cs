/*
 * Checks blocking loads, releases and the delayed unloading that follows a release. LoadResSync
 * takes a reference on the bundle and on its dependencies, and UnloadAssetBundle gives them back;
 * a bundle at zero moves from m_GameAssets to m_DelGameAssets and is unloaded in a later pass
 * unless it is loaded again first. Build must come before the loads, as it writes the manifest and
 * calls Init. The remaining tests cover name handling, missing files or assets, and refused names.
 */
using Brambleway.Engine.Assets;
using Brambleway.Engine.Logging;

namespace Olvane.Tests.ResKit;

public sealed class ResourceManagerSyncTests : ResKitTest
{
    [Fact]
    public void Names_are_lower_cased_and_get_the_suffix_once()
    {
        Build(("ui_login.assetpack", []));
        // Added after Init and absent from the manifest; such a bundle still loads, just without
        // dependencies.
        Reader.AddBundle("x.assetpack.bak", "bak");

        Assert.Equal("ui_login", Text("UI_Login", "ui_login"));
        Assert.Equal("ui_login", Text("ui_login.assetpack", "ui_login"));
        // The suffix already occurs inside this name, so none is added and only the case changes.
        Assert.Equal("bak", Text("X.assetpack.bak", "bak"));

        // Two spellings, one entry: the second load raises the count and causes no read.
        Assert.Equal("loaded 2", State("ui_login.assetpack"));
        Assert.Equal(["ui_login.assetpack", "x.assetpack.bak"], Reader.Reads);
    }

    [Fact]
    public void A_load_counts_each_dependency_once_per_path_and_one_release_gives_all_back()
    {
        Build(("a.assetpack", ["b.assetpack", "c.assetpack"]), ("b.assetpack", ["c.assetpack"]), ("c.assetpack", []));

        Assert.Equal("a", Text("a", "a"));
        Assert.Equal(["loaded 1", "loaded 1", "loaded 2"], States("a.assetpack", "b.assetpack", "c.assetpack"));
        Assert.Equal(["c.assetpack", "b.assetpack", "a.assetpack"], Reader.Reads);

        Manager.UnloadAssetBundle("A");

        Assert.Equal(["pending 0", "pending 0", "pending 0"], States("a.assetpack", "b.assetpack", "c.assetpack"));
        // Dependencies are given back before the bundle itself, so a enters the set last. c starts
        // at 2 and joins only when both of its references are returned.
        Assert.Equal(["b.assetpack", "c.assetpack", "a.assetpack"], Manager.m_DelGameAssets.Keys);
    }

    [Fact]
    public void A_released_bundle_loaded_again_before_it_is_unloaded_is_revived_without_a_new_read()
    {
        Build(("a.assetpack", []));
        TextAsset first = Manager.LoadResSync<TextAsset>("a", "a")!;
        Manager.UnloadAssetBundle("a");

        TextAsset again = Manager.LoadResSync<TextAsset>("a", "a")!;
        Step(5);

        // The same object comes back, so the bundle was kept and not opened again.
        Assert.Same(first, again);
        Assert.Equal("loaded 1", State("a.assetpack"));
        Assert.Equal(1, Reader.ReadsOf("a.assetpack"));
    }

    [Fact]
    public void Released_bundles_are_unloaded_one_a_frame_starting_one_frame_after_the_pass_that_starts_the_routine()
    {
        Build(("a.assetpack", []), ("b.assetpack", []));
        TextAsset a = Manager.LoadResSync<TextAsset>("a", "a")!;
        TextAsset b = Manager.LoadResSync<TextAsset>("b", "b")!;
        Manager.UnloadAssetBundle("a");
        Manager.UnloadAssetBundle("b");

        var seen = new List<string>();
        // An asset goes missing when its bundle is unloaded, which makes the unload visible from
        // outside. Frame 1 only starts the routine, frame 2 takes a and frame 3 takes b, in order
        // of release.
        for (int frame = 1; frame <= 4; frame++)
        {
            Step();
            seen.Add($"{frame}: a {(Asset.IsMissing(a) ? "gone" : "kept")}, b {(Asset.IsMissing(b) ? "gone" : "kept")}");
        }

        Assert.Equal(["1: a kept, b kept", "2: a gone, b kept", "3: a gone, b gone", "4: a gone, b gone"], seen);
        Assert.Equal(["none", "none"], States("a.assetpack", "b.assetpack"));
    }

    [Fact]
    public void A_file_that_gives_no_bundle_is_still_counted_so_its_release_balances()
    {
        Build();

        Assert.Null(Text("missing", "x"));
        // The entry is counted although it holds no bundle, so a caller can pair each blocking
        // load with one release whatever the result.
        Assert.Equal("loaded 1", State("missing.assetpack"));

        Manager.UnloadAssetBundle("missing");
        Step(3);

        Assert.Equal("none", State("missing.assetpack"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_asset_the_bundle_lacks_gives_null_and_the_reference_stays_taken()
    {
        Build(("a.assetpack", []));

        // The first lookup fails on the name, the second on the type, since the asset is text.
        // Each logs one error and still takes a reference, which the caller has to release.
        Assert.Null(Manager.LoadResSync<TextAsset>("a", "nothing"));
        Assert.Null(Manager.LoadResSync<AudioClip>("a", "a"));

        Assert.Equal("loaded 2", State("a.assetpack"));
        Assert.Equal(2, Errors.Count);
    }

    [Fact]
    public void Releasing_a_bundle_neither_loaded_nor_loading_is_an_error_that_changes_nothing()
    {
        Build(("a.assetpack", []));

        Manager.UnloadAssetBundle("A");

        Assert.Equal(["CResourceMgr Error : a.assetpack non - existent"], Errors);
        Assert.Equal("none", State("a.assetpack"));
    }

    [Fact]
    public void DebugInfo_logs_every_loaded_bundle_with_its_count_even_when_info_is_switched_off()
    {
        Build(("a.assetpack", []), ("b.assetpack", []));
        Text("a", "a");
        Text("b", "b");
        Text("b", "b");
        // Info output is off from here, yet the two lines below must still be logged.
        DebugTools.SetDebugState(false);

        Manager.DebugInfo();

        Assert.Equal(["资源名字:a.assetpack,引用次数:1", "资源名字:b.assetpack,引用次数:2"], Captured.Messages(LogType.Log));
    }

    [Fact]
    public void A_missing_manifest_is_an_error_and_bundles_then_load_without_dependencies()
    {
        // Build is not used because it would add a manifest.
        Reader.AddBundle("a.assetpack", "a");

        Manager.Init();

        Assert.Equal(["CResourceMgr Error : assetpacks non-existent"], Errors);
        Assert.Equal("a", Text("a", "a"));
        Manager.UnloadAssetBundle("a");
        Assert.Equal("pending 0", State("a.assetpack"));
    }

    /// <summary>
    /// Covers a parent step at the start, one after a folder, an absolute path, a backslash and a
    /// colon.
    /// </summary>
    public static TheoryData<string> UnsafeNames() => ["../outside", "ui/../../outside", "/etc/passwd", "..\\up", "c:evil"];

    [Theory]
    [MemberData(nameof(UnsafeNames))]
    public void Names_that_leave_the_resource_folder_are_refused_with_an_error_and_nothing_is_read_or_counted(string name)
    {
        Build();
        var called = new List<string>();

        Assert.Null(Manager.LoadResSync<TextAsset>(name, "x"));
        Assert.Null(Manager.LoadResAsync(Request(name, called)));
        Manager.UnloadAssetBundle(name);
        Step(3);

        // One error each from the blocking load, the asynchronous load and the release. The three
        // passes add none, so no refused request was left in a queue.
        Assert.Equal(3, Errors.Count);
        Assert.All(Errors, e => Assert.EndsWith(" is not a bundle name inside the resource folder", e));
        Assert.Empty(Reader.Reads);
        Assert.Empty(called);
        Assert.Empty(Manager.m_GameAssets);
    }
}
