/*
 * Drives ResourceManager.LoadResAsync against a scripted reader and checks load order, reference
 * counts and callbacks. A test queues requests, moves the manager on with Step, then compares
 * State, Reader.Reads and the entries in m_Calls. While Reader.FinishAtOnce is true a read is done
 * as soon as it starts; when it is false the test ends the read through Reader.Request, after a
 * Step, because that lookup throws if no read has begun. Callbacks record the count they see when
 * they run, so their entries show timing as well as balance.
 */
using Brambleway.Engine.Bundles;

namespace Olvane.Tests.ResKit;

public sealed class ResourceManagerAsyncTests : ResKitTest
{
    /// <summary>
    /// Filled by the callbacks that Request builds, as "tag: state". xUnit makes a new instance for
    /// each test, so the list starts empty.
    /// </summary>
    private readonly List<string> m_Calls = new();

    [Fact]
    public void Requests_for_one_bundle_share_a_task_each_takes_a_reference_and_callbacks_run_in_order()
    {
        Build(("a.assetpack", []));

        // Both spellings resolve to a.assetpack, which is why the second call gets the task of the
        // first.
        AsyncLoadTask first = Manager.LoadResAsync(Request("A", m_Calls, "first"))!;
        AsyncLoadTask second = Manager.LoadResAsync(Request("a.assetpack", m_Calls, "second"))!;
        Step();
        // One pass is not enough, even though the scripted read finishes at once.
        Assert.Empty(m_Calls);
        Step();

        Assert.Same(first, second);
        // Each reference is taken just before its own callback, so the first sees 1 and the second
        // 2. Were both taken up front, both entries would say 2.
        Assert.Equal(["first: loaded 1", "second: loaded 2"], m_Calls);
        Assert.Equal(1, Reader.ReadsOf("a.assetpack"));
        Assert.Empty(first.loadInfoList);
    }

    [Fact]
    public void Dependencies_load_first_and_take_the_same_references_as_a_blocking_load()
    {
        // c is reached by two paths, from the list of a and from the list of b, so one load of a
        // leaves it at 2 while a and b stand at 1.
        Build(("a.assetpack", ["b.assetpack", "c.assetpack"]), ("b.assetpack", ["c.assetpack"]), ("c.assetpack", []));
        Manager.LoadResAsync(Request("a", m_Calls));

        Step(6);

        Assert.Equal(["a: loaded 1"], m_Calls);
        Assert.Equal(["loaded 1", "loaded 1", "loaded 2"], States("a.assetpack", "b.assetpack", "c.assetpack"));
        // A bundle is read only after the bundles it depends on: c has none, b needs c, and a
        // needs both.
        Assert.Equal(["c.assetpack", "b.assetpack", "a.assetpack"], Reader.Reads);
        Assert.Empty(Manager.m_WaitAsyncLoadTasks);
        Assert.Empty(Manager.m_DoingAsyncLoadTasks);
    }

    [Fact]
    public void A_request_for_a_loaded_bundle_completes_in_the_next_pass_with_its_dependencies()
    {
        Build(("a.assetpack", ["b.assetpack"]), ("b.assetpack", []));
        // The blocking load puts a and b at 1 each; the request then raises both to 2, although
        // nothing has to be read.
        Text("a", "a");

        Manager.LoadResAsync(Request("a", m_Calls));
        // The callback does not run inside LoadResAsync even when the bundle is already there, so
        // a caller can finish its own setup first.
        Assert.Empty(m_Calls);
        Step();

        Assert.Equal(["a: loaded 2"], m_Calls);
        Assert.Equal(["loaded 2", "loaded 2"], States("a.assetpack", "b.assetpack"));
    }

    [Fact]
    public void A_request_revives_a_released_bundle_without_a_new_read()
    {
        Build(("a.assetpack", []));
        Text("a", "a");
        Manager.UnloadAssetBundle("a");

        Manager.LoadResAsync(Request("a", m_Calls));
        // Five passes go beyond the point where a bundle left in the deletion set would have been
        // unloaded, so a count of 1 shows it was taken out of the set.
        Step(5);

        Assert.Equal(["a: loaded 1"], m_Calls);
        Assert.Equal(1, Reader.ReadsOf("a.assetpack"));
    }

    [Fact]
    public void Releasing_a_loading_bundle_with_its_request_gives_the_reference_back_on_arrival_and_drops_the_callback()
    {
        Build(("a.assetpack", []));
        // Keeps the read open, so that the release below falls between the start of the read and
        // its arrival.
        Reader.FinishAtOnce = false;
        LoadInfo request = Request("a", m_Calls);
        Manager.LoadResAsync(request);
        Step();

        // Passing the same LoadInfo object names the request to cancel. The read itself goes on,
        // and the bundle still arrives.
        Manager.UnloadAssetBundle("a", request);
        Reader.Request("a.assetpack").Finish();
        Step();

        // On arrival the reference is taken and given straight back, 0 to 1 to 0, so the bundle
        // lands in the deletion set and is unloaded by the later passes.
        Assert.Equal("pending 0", State("a.assetpack"));
        Assert.Empty(m_Calls);
        Step(2);
        Assert.Equal("none", State("a.assetpack"));
    }

    [Fact]
    public void Releasing_a_loading_bundle_without_its_request_is_an_error_that_changes_nothing()
    {
        Build(("a.assetpack", []));
        Manager.LoadResAsync(Request("a", m_Calls));

        // The bundle has no count yet while it is loading, so a release that names no request
        // finds nothing to give back; the queued request completes as usual.
        Manager.UnloadAssetBundle("a");
        Step(2);

        Assert.Equal(["CResourceMgr Error : a.assetpack non - existent"], Errors);
        Assert.Equal(["a: loaded 1"], m_Calls);
    }

    [Fact]
    public void Task_ids_run_up_to_a_million_and_start_again_at_one()
    {
        Build(("a.assetpack", []), ("b.assetpack", []));
        // The generator holds the last id given out: 999,999 leads to 1,000,000, and the id after
        // that wraps to 1, so 0 is not handed out at the wrap.
        ResourceManager.s_TaskIdGenerator = 999_999;

        AsyncLoadTask last = Manager.LoadResAsync(Request("a"))!;
        AsyncLoadTask next = Manager.LoadResAsync(Request("b"))!;

        Assert.Equal((1_000_000, 1), (last.asyncTaskId, next.asyncTaskId));
    }

    [Fact]
    public void Progress_is_zero_while_waiting_the_read_fraction_while_reading_and_one_when_loaded()
    {
        Build(("a.assetpack", ["b.assetpack"]), ("b.assetpack", []));
        Reader.FinishAtOnce = false;
        Manager.LoadResAsync(Request("a"));
        Step();
        Reader.Request("b.assetpack").Progress = 0.5f;

        // a has not started to read, because it waits for b.
        Assert.Equal(0f, Manager.GetAssetBundleProgress("a.assetpack"));
        Assert.Equal(0.5f, Manager.GetAssetBundleProgress("b.assetpack"));
        // This query takes the exact bundle file name. Unlike the load calls it neither
        // lower-cases the name nor adds the suffix, so both spellings give 0 while b is at 0.5.
        Assert.Equal(0f, Manager.GetAssetBundleProgress("B.assetpack"));
        Assert.Equal(0f, Manager.GetAssetBundleProgress("b"));

        Reader.Request("b.assetpack").Finish();
        Step();
        Assert.Equal(1f, Manager.GetAssetBundleProgress("b.assetpack"));
    }

    [Fact]
    public void A_completion_callback_that_throws_is_logged_and_the_next_request_still_completes()
    {
        Build(("a.assetpack", []));
        LoadInfo throwing = Request("a");
        throwing.loadCompleted = (_, _, _) => throw new InvalidOperationException("game code failed");
        Manager.LoadResAsync(throwing);
        Manager.LoadResAsync(Request("a", m_Calls, "second"));

        Step(2);

        Assert.Equal(["System.InvalidOperationException: game code failed"], Exceptions);
        // A count of 2 shows that the request whose callback threw had taken its reference and
        // keeps it.
        Assert.Equal(["second: loaded 2"], m_Calls);
    }

    [Fact]
    public void A_blocking_load_joins_a_read_under_way_instead_of_reading_the_file_again()
    {
        Build(("a.assetpack", []));
        Reader.FinishAtOnce = false;
        Manager.LoadResAsync(Request("a", m_Calls));
        Step();

        Assert.Equal("a", Text("a", "a"));
        // One read and one call to Complete: the blocking load forces the open request to its end
        // and uses the bundle from it.
        Assert.Equal((1, 1), (Reader.ReadsOf("a.assetpack"), Reader.Request("a.assetpack").Completions));
        Step();

        // The blocking load took the first reference at once; the request adds the second when its
        // callback runs in the next pass.
        Assert.Equal(["a: loaded 2"], m_Calls);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Release_on_arrival_of_an_entry_without_a_bundle_releases_under_the_requested_name()
    {
        // The manifest is empty and no such file exists, so the read ends with a null bundle.
        Build();
        Reader.FinishAtOnce = false;
        LoadInfo request = Request("missing", m_Calls);
        Manager.LoadResAsync(request);
        Step();
        Manager.UnloadAssetBundle("missing", request);

        // Ends the open read and leaves an entry with a count of 1 but no bundle. The cancelled
        // request then takes and returns its own reference, which must go by the requested name,
        // as there is no bundle to ask for one.
        Assert.Null(Text("missing", "missing"));
        Step();

        Assert.Equal("loaded 1", State("missing.assetpack"));
        Assert.Empty(Exceptions);
        Assert.Empty(m_Calls);
    }

    [Fact]
    public void A_read_that_gives_no_bundle_gives_back_its_dependency_references_and_its_dependants_fail_too()
    {
        // Set up by hand because Build would make a file for each listed bundle, and here a must
        // be listed without having one.
        Reader.AddBundle("b.assetpack", "b");
        Reader.AddBundle("d.assetpack", "d");
        Reader.AddManifest(("a.assetpack", ["b.assetpack"]), ("b.assetpack", []), ("d.assetpack", ["b.assetpack", "a.assetpack"]));
        Manager.Init();

        Manager.LoadResAsync(Request("d", m_Calls));
        Step(6);

        // a fails on its own read, then d fails because of a; each gives one error and no callback
        // runs.
        Assert.Equal(
            ["CResourceMgr Error : a.assetpack non-existent", "CResourceMgr Error : d.assetpack not loaded: its dependency a.assetpack non-existent"],
            Errors);
        Assert.Empty(m_Calls);
        // b did load, but the references taken for a and d are given back, so it is unloaded too.
        // A failed asynchronous load leaves no counted entry, whereas a failed blocking load does.
        Assert.Equal(["none", "none", "none"], States("a.assetpack", "b.assetpack", "d.assetpack"));
        Assert.Empty(Manager.m_WaitAsyncLoadTasks);
        Assert.Empty(Manager.m_DoingAsyncLoadTasks);

        // Once the file exists the same request works, so a failure is not remembered. b ends at
        // 2, one from the list of d and one from the list of a.
        Reader.AddBundle("a.assetpack", "a");
        Manager.LoadResAsync(Request("d", m_Calls));
        Step(6);
        Assert.Equal(["d: loaded 1"], m_Calls);
        Assert.Equal(["loaded 1", "loaded 2", "loaded 1"], States("a.assetpack", "b.assetpack", "d.assetpack"));
    }

    [Fact]
    public void A_waiting_bundle_in_the_deletion_set_completes_only_once_its_dependencies_are_back()
    {
        Build(("a.assetpack", ["b.assetpack"]), ("b.assetpack", []));
        Text("a", "a");
        Manager.UnloadAssetBundle("a");
        // Dependencies enter the deletion set before the bundle that needs them and one bundle
        // goes per pass, so after two passes b is gone while a is still pending.
        Step(2);
        Assert.Equal(["pending 0", "none"], States("a.assetpack", "b.assetpack"));

        LoadInfo request = Request("a");
        // Records the state of b at the moment a completes. An early completion would show b as
        // none or not yet counted.
        request.loadCompleted = (_, _, _) => m_Calls.Add("a in, b " + State("b.assetpack"));
        Manager.LoadResAsync(request);
        Step(8);

        Assert.Equal(["a in, b loaded 1"], m_Calls);
        Assert.Equal(["loaded 1", "loaded 1"], States("a.assetpack", "b.assetpack"));
    }

    [Fact]
    public void A_bundle_released_to_zero_by_one_request_and_referenced_by_the_next_is_never_unloaded()
    {
        Build(("a.assetpack", []));
        LoadInfo first = Request("a", m_Calls, "first");
        AssetBundle? kept = null;
        LoadInfo second = Request("a");
        second.loadCompleted = (_, ab, _) => kept = ab;
        Manager.LoadResAsync(first);
        Manager.LoadResAsync(second);
        // Cancels only the first request, so on arrival the count goes 0, 1, 0 and then back to 1
        // for the second.
        Manager.UnloadAssetBundle("a", first);

        // Enough passes for an unload left over from the moment at zero to show itself.
        Step(8);

        Assert.Equal("loaded 1", State("a.assetpack"));
        Assert.False(AssetBundle.IsMissing(kept));
        Assert.Empty(m_Calls);
    }
}
