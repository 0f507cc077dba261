/*
 * Follows requests through PathManager from FindPath to the callback: at most ten searches run,
 * later ones wait, and Update or RecycleJobItems delivers the results. Where timing matters,
 * HoldBackgroundWorker keeps searches pending and CompleteRunning finishes chosen ones, so a test
 * decides what the next Update finds ready. Answers are logged as "name:length" in the order they
 * arrive. Two tests also compare NativeHeap counts to show that containers are released.
 */
using Brambleway.Engine.Collections;
using Olvane;
using static Olvane.Tests.PathKit.PathTestMaps;

namespace Olvane.Tests.PathKit;

public class PathManagerTests : PathKitTest
{
    private const int MapId = 1;
    private readonly List<string> m_Answers = new();

    /// <summary>
    /// On this open 8 x 8 block a path holds one cell more than the larger coordinate difference:
    /// "0_0_0" to "3_0_3" gives 4, "0_0_0" to "0_0_5" gives 6. The lengths expected below follow
    /// from that.
    /// </summary>
    private PathManager ManagerWithMap()
    {
        PathManager manager = NewManager();
        manager.AddMapData(MapId, Grid(8, 8));
        return manager;
    }

    // A callback that records "name:length" ("name:null" for a null path).
    private Action<PathVec3[]?> Answer(string name) =>
        path => m_Answers.Add($"{name}:{(path is null ? "null" : path.Length)}");

    /// <summary>
    /// The indices are positions in RunningSearches at the time of the call, and they shift once
    /// Update removes finished searches. Completing a search does not deliver it; the callback
    /// waits for Update or a recycle.
    /// </summary>
    private static void CompleteRunning(PathManager manager, params int[] indices)
    {
        foreach (int index in indices)
            manager.RunningSearches[index].completionHandle.Complete();
    }

    [Fact]
    public void Paths_are_delivered_by_update_and_the_most_recent_search_comes_first()
    {
        PathManager manager = ManagerWithMap();
        HoldBackgroundWorker();
        manager.FindPath(MapId, "0_0_0", "3_0_3", Answer("a"));
        manager.FindPath(MapId, "0_0_0", "0_0_5", Answer("b"));
        manager.FindPath(MapId, "0_0_0", "7_0_0", Answer("c"));

        // Nothing has finished yet, so this Update must neither wait nor call back.
        manager.Update();
        Assert.Empty(m_Answers);

        CompleteRunning(manager, 0, 1);
        manager.Update();
        Assert.Equal(["b:6", "a:4"], m_Answers);
        Assert.Single(manager.RunningSearches);
    }

    [Fact]
    public void Requests_beyond_ten_wait_and_start_in_the_order_they_were_made()
    {
        PathManager manager = ManagerWithMap();
        HoldBackgroundWorker();
        // Each end lies in row 7, so every path has 8 cells whatever its column, and only the
        // names tell the answers apart.
        for (int i = 0; i < 12; i++)
            manager.FindPath(MapId, "0_0_0", Key(i % 8, 7), Answer($"r{i}"));
        Assert.Equal(10, manager.RunningSearches.Count);
        Assert.Equal(2, manager.WaitingRequestCount);

        // Finishing r4 frees one slot, which the same Update gives to r10. The next round does the
        // same for r0 and r11, after which nothing waits.
        CompleteRunning(manager, 4);
        manager.Update();
        Assert.Equal(["r4:8"], m_Answers);
        Assert.Equal(10, manager.RunningSearches.Count);
        Assert.Equal(1, manager.WaitingRequestCount);

        CompleteRunning(manager, 0);
        manager.Update();
        manager.RecycleJobItems(true);
        // r10 and r11 started in that order, so they are recycled last-started first.
        Assert.Equal(["r4:8", "r0:8", "r11:8", "r10:8"], m_Answers.Take(4));
    }

    [Fact]
    public void A_missing_end_is_answered_with_null_inside_find_path_or_inside_the_update_that_starts_it()
    {
        PathManager manager = ManagerWithMap();
        manager.FindPath(MapId, "0_0_0", "9_0_9", Answer("missing end"));
        manager.FindPath(42, "0_0_0", "1_0_1", Answer("unknown map"));
        Assert.Equal(["missing end:null", "unknown map:null"], m_Answers);

        HoldBackgroundWorker();
        for (int i = 0; i < 10; i++)
            manager.FindPath(MapId, "0_0_0", "1_0_1", path => { });
        // The missing end is not noticed while the request waits: it is looked up only when the
        // request is started, so the count of answers stays at 2.
        manager.FindPath(MapId, "0_0_0", "9_0_9", Answer("queued"));
        manager.FindPath(MapId, "0_0_0", "2_0_2", Answer("after"));
        Assert.Equal(2, m_Answers.Count);

        // One free slot serves two requests: "queued" is answered with null and takes no slot, so
        // the same Update goes on to start "after". That leaves ten running and none waiting.
        CompleteRunning(manager, 9);
        manager.Update();
        Assert.Equal("queued:null", m_Answers[2]);
        Assert.Equal(10, manager.RunningSearches.Count);
        Assert.Equal(0, manager.WaitingRequestCount);
    }

    [Fact]
    public void A_new_request_never_overtakes_one_that_is_waiting()
    {
        PathManager manager = ManagerWithMap();
        HoldBackgroundWorker();
        for (int i = 0; i < 10; i++)
            manager.FindPath(MapId, "0_0_0", "1_0_1", path => { });
        manager.FindPath(MapId, "0_0_0", "9_0_9", Answer("older"));
        // Empties all ten slots without calling back and leaves "older" in the queue. There is now
        // room for a new search while an earlier request still waits.
        manager.RecycleJobItems(false);

        // With nothing waiting, this missing end would be answered inside the call, as in the test
        // above. The empty list shows that it was put behind "older" instead.
        manager.FindPath(MapId, "0_0_0", "9_0_9", Answer("newer"));
        Assert.Empty(m_Answers);
        manager.Update();

        Assert.Equal(["older:null", "newer:null"], m_Answers);
    }

    [Fact]
    public void Clear_drops_running_and_waiting_requests_without_calling_back_and_releases_everything()
    {
        long tempBefore = NativeHeap.LiveCount(Allocator.TempJob);
        PathManager manager = NewManager();
        // Taken after Init but before the map is added, so what the manager allocates for itself
        // is left out of the comparison while the map's memory must be given back by Clear.
        long persistentBefore = NativeHeap.LiveCount(Allocator.Persistent);
        manager.AddMapData(MapId, Grid(8, 8));
        for (int i = 0; i < 12; i++)
            manager.FindPath(MapId, "0_0_0", "7_0_7", Answer($"r{i}"));

        // No worker is held here, so searches may be pending, running or finished at this moment;
        // none of them may call back.
        manager.Clear();
        manager.Update();

        Assert.Empty(m_Answers);
        Assert.Equal(tempBefore, NativeHeap.LiveCount(Allocator.TempJob));
        Assert.Equal(persistentBefore, NativeHeap.LiveCount(Allocator.Persistent));
        // Clear also forgets the maps, so the old id is answered like an unknown one until
        // AddMapData supplies it again.
        manager.FindPath(MapId, "0_0_0", "7_0_7", Answer("after clear"));
        Assert.Equal(["after clear:null"], m_Answers);
        manager.AddMapData(MapId, Grid(8, 8));
        manager.FindPath(MapId, "0_0_0", "7_0_7", Answer("new map"));
        manager.RecycleJobItems(true);
        Assert.Equal("new map:8", m_Answers[^1]);
    }

    [Fact]
    public void Recycling_with_callbacks_delivers_every_full_path_before_it_returns_and_leaves_the_queue()
    {
        PathManager manager = ManagerWithMap();
        for (int i = 0; i < 11; i++)
            manager.FindPath(MapId, "0_0_0", Key(7, i % 8), Answer($"r{i}"));

        // Unlike Update, this waits for searches that are not finished. The eleventh request stays
        // in the queue, because recycling starts nothing new.
        manager.RecycleJobItems(true);

        Assert.Equal(Enumerable.Range(0, 10).Reverse().Select(i => $"r{i}:8"), m_Answers);
        Assert.Empty(manager.RunningSearches);
        Assert.Equal(1, manager.WaitingRequestCount);
    }

    [Fact]
    public void A_throwing_callback_neither_stops_the_other_deliveries_nor_leaks_containers()
    {
        long tempBefore = NativeHeap.LiveCount(Allocator.TempJob);
        PathManager manager = ManagerWithMap();
        // Here the count is taken with the map in place, since the map outlives the deliveries and
        // only the memory of the searches must be gone.
        long persistentBefore = NativeHeap.LiveCount(Allocator.Persistent);
        HoldBackgroundWorker();
        manager.FindPath(MapId, "0_0_0", "2_0_2", Answer("first"));
        manager.FindPath(MapId, "0_0_0", "3_0_3", _ => throw new InvalidOperationException("game failed"));
        manager.FindPath(MapId, "0_0_0", "4_0_4", Answer("third"));
        CompleteRunning(manager, 0, 1, 2);

        // The exception comes out only after every finished search has been delivered: "third"
        // runs before the failing callback and "first" after it. A single failure keeps its own
        // type.
        var failure = Assert.Throws<InvalidOperationException>(manager.Update);

        Assert.Equal("game failed", failure.Message);
        Assert.Equal(["third:5", "first:3"], m_Answers);
        Assert.Equal(tempBefore, NativeHeap.LiveCount(Allocator.TempJob));
        Assert.Equal(persistentBefore, NativeHeap.LiveCount(Allocator.Persistent));

        manager.FindPath(MapId, "0_0_0", "1_0_1", _ => throw new InvalidOperationException("one"));
        manager.FindPath(MapId, "0_0_0", "1_0_1", _ => throw new InvalidOperationException("two"));
        // Two failures in one call cannot both be thrown as they are, so they arrive together in
        // an AggregateException.
        Assert.Equal(2, Assert.Throws<AggregateException>(() => manager.RecycleJobItems(true)).InnerExceptions.Count);
    }

    [Fact]
    public void Callbacks_may_find_clear_or_recycle_while_update_delivers()
    {
        PathManager manager = ManagerWithMap();
        HoldBackgroundWorker();
        manager.FindPath(MapId, "0_0_0", "1_0_1", Answer("dropped by clear"));
        manager.FindPath(MapId, "0_0_0", "2_0_2", path =>
        {
            Answer("clearing")(path);
            // Clear drops the map too, so it has to be added again before the FindPath below;
            // otherwise that request would be answered with null at once.
            manager.Clear();
            manager.AddMapData(MapId, Grid(8, 8));
            manager.FindPath(MapId, "0_0_0", "5_0_5", Answer("found after clear"));
        });
        manager.FindPath(MapId, "0_0_0", "3_0_3", path =>
        {
            Answer("recycling")(path);
            manager.RecycleJobItems(true);
        });
        manager.FindPath(MapId, "0_0_0", "4_0_4", Answer("running"));
        CompleteRunning(manager, 0, 1, 2);

        manager.Update();

        // "recycling" is delivered first (latest finished). Its recycle delivers the finished "clearing"
        // before the running search; the Clear in "clearing" then drops "running" and "dropped by clear".
        Assert.Equal(["recycling:4", "clearing:3"], m_Answers);
        // The search started inside the callback was not swept up by the recycle and update then
        // under way; this new call delivers it.
        manager.RecycleJobItems(true);
        Assert.Equal("found after clear:6", m_Answers[^1]);
    }

    [Fact]
    public void The_first_map_for_an_id_and_the_first_cell_for_a_key_stay()
    {
        PathManager manager = NewManager();
        // The heights tell which cell was kept: 1 for the first one, 2 for the repeated key in the
        // same map, 3 for the second map under the same id.
        manager.AddMapData(MapId, [Cell(0, 0, "0_0_0", y: 1), Cell(1, 0, "1_0_0", y: 1), Cell(1, 0, "1_0_0", y: 2)]);
        manager.AddMapData(MapId, [Cell(0, 0, "0_0_0", y: 3), Cell(1, 0, "1_0_0", y: 3)]);
        PathVec3[]? path = null;

        manager.FindPath(MapId, "0_0_0", "1_0_0", found => path = found);
        manager.RecycleJobItems(true);

        Assert.Equal([new(1, 1, 0), new(0, 1, 0)], path);
    }

    [Fact]
    public void Cell_size_allowed_types_and_ignored_types_reach_the_search()
    {
        PathManager manager = NewManager();
        // Cells stand 2 apart but are keyed by index, so the size set below must also be 2 for
        // neighbour lookups to find them.
        manager.AddMapData(MapId, Grid(3, 3, cellSize: 2, typeOf: (x, z) => (x, z) == (1, 1) ? 5 : 0));
        var lengths = new List<int>();
        void Find(IReadOnlyList<int>? ignored = null)
        {
            manager.FindPath(MapId, "0_0_0", "2_0_2", path => lengths.Add(path!.Length), ignored);
            manager.RecycleJobItems(true);
        }

        // The repeated 5 must be accepted. The four lengths then read: centre allowed, 3; centre
        // ignored, 5; allowed types replaced by [0], 5; type 5 added to them, 3.
        manager.SetGridSizeAndAvailableGridType(2f, [0, 5, 5]);
        Find();
        Find(ignored: [5]);
        manager.SetGridSizeAndAvailableGridType(2f, [0]);
        Find();
        manager.AddPathType(5);
        Find();

        Assert.Equal([3, 5, 5, 3], lengths);
    }

    [Fact]
    public void Misuse_throws_at_once()
    {
        // This manager has not had Init called, which FindPath requires.
        var manager = new PathManager();
        Assert.Throws<InvalidOperationException>(() => manager.FindPath(MapId, "0_0_0", "1_0_1", _ => { }));
        manager = NewManager();
        Assert.Throws<ArgumentNullException>(() => manager.FindPath(MapId, "0_0_0", "1_0_1", null!));
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.SetGridSizeAndAvailableGridType(0f, []));
        // NaN needs its own case because every ordering comparison with it is false, so a check
        // for "zero or less" would let it pass.
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.SetGridSizeAndAvailableGridType(float.NaN, []));
    }

    [Fact]
    public void Ten_searches_in_flight_run_on_the_workers_and_match_the_direct_search()
    {
        List<PathNode> cells = PathTestMaps.Random(64, 64, 0.3, seed: 5);
        PathManager manager = NewManager();
        manager.AddMapData(MapId, cells);
        var random = new Random(11);
        var expected = new Dictionary<int, PathVec3[]>();
        var delivered = new Dictionary<int, PathVec3[]?>();
        for (int i = 0; i < 10; i++)
        {
            string start = cells[random.Next(cells.Count)].key.ToString();
            string end = cells[random.Next(cells.Count)].key.ToString();
            // A for loop has one variable shared by all its closures; without this copy, callbacks
            // running after the loop would all file their path under 10.
            int request = i;
            expected[i] = Search(cells, start, end);
            manager.FindPath(MapId, start, end, path => delivered[request] = path);
        }

        // Callbacks run inside Update, on this thread, so a plain dictionary is enough. The time
        // limit turns a search that is never delivered into a failure instead of a hang.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            manager.Update();
            return delivered.Count == 10;
        }, TimeSpan.FromSeconds(30)));
        foreach ((int request, PathVec3[] path) in expected)
            Assert.Equal(path, delivered[request]);
    }
}
