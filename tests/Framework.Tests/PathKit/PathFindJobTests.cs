/*
 * Checks the grid search of PathFindJob, mostly through Search, which fills a job, executes it on
 * the calling thread and returns its path. Paths run from the end back to the start, and a search
 * without a route gives the end alone. Small maps pin down single rules: neighbour order, corners,
 * keys, costs and cell types. Random maps are compared with PathOracles, which supplies the path
 * of the literal selection rule and the cost of the shortest route. Tests that build a job with
 * NewJob must release it with DisposeJob.
 */
using Brambleway.Engine.Collections;
using Olvane;
using static Olvane.Tests.PathKit.PathTestMaps;

namespace Olvane.Tests.PathKit;

public class PathFindJobTests : PathKitTest
{
    [Fact]
    public void On_an_open_3x3_block_the_path_is_two_diagonal_steps_end_first()
    {
        PathVec3[] path = Search(Grid(3, 3), "0_0_0", "2_0_2");

        Assert.Equal([new(2, 0, 2), new(1, 0, 1), new(0, 0, 0)], path);
    }

    [Fact]
    public void Neighbours_come_in_the_fixed_order_and_diagonals_need_both_side_cells()
    {
        // The order is x+1, x-1, z+1, z-1, then the four diagonals. It matters because ties go to
        // the cell that entered the open table last, so another order could yield another path.
        Assert.Equal(["2_0_1", "0_0_1", "1_0_2", "1_0_0", "0_0_2", "2_0_2", "2_0_0", "0_0_0"],
            Neighbours(Grid(3, 3), 1, 1));
        // Without the right cell, neither diagonal on the right is offered although both are cells.
        Assert.Equal(["0_0_1", "1_0_2", "1_0_0", "0_0_2", "0_0_0"],
            Neighbours(Grid(3, 3, (x, z) => (x, z) != (2, 1)), 1, 1));
    }

    [Fact]
    public void A_path_never_cuts_the_corner_of_a_missing_cell()
    {
        PathVec3[] path = Search(Grid(2, 2, (x, z) => (x, z) != (1, 0)), "0_0_0", "1_0_1");

        // The diagonal from (0,0) to (1,1) needs both (1,0) and (0,1). With (1,0) missing, the
        // path takes two straight steps through (0,1).
        Assert.Equal([new(1, 0, 1), new(0, 0, 1), new(0, 0, 0)], path);
    }

    [Theory]
    [InlineData("1_0_1", "1_0_1")]
    [InlineData("9_0_9", "1_0_1")]
    public void A_start_equal_to_the_end_or_outside_the_map_gives_the_end_alone(string start, string end)
    {
        Assert.Equal([new PathVec3(1, 0, 1)], Search(Grid(3, 3), start, end));
    }

    [Theory]
    [InlineData("start")]
    [InlineData("00_0_0")]
    [InlineData("0_0_0")]
    public void The_start_is_found_by_its_key_even_when_that_key_names_no_position(string startKey)
    {
        // Neighbours are looked up by the keys of their positions; only the start is known by its own key.
        var cells = new List<PathNode> { Cell(0, 0, startKey), Cell(1, 0, "1_0_0"), Cell(2, 0, "2_0_0"), Cell(1, 1, "1_0_1") };

        // The cell at (1,1) offers no shortcut: a diagonal to or from it would need (0,1) or
        // (2,1), which are missing.
        Assert.Equal([new(2, 0, 0), new(1, 0, 0), new(0, 0, 0)], Search(cells, startKey, "2_0_0"));
    }

    [Fact]
    public void A_walled_off_end_gives_the_end_alone()
    {
        // Column 2 is missing: the right half cannot be reached.
        PathVec3[] path = Search(Grid(5, 5, (x, _) => x != 2), "0_0_0", "4_0_4");

        Assert.Equal([new PathVec3(4, 0, 4)], path);
    }

    [Fact]
    public void Neighbour_keys_floor_positions_including_negative_ones()
    {
        // Cell size 2 with cells at odd x: -1 lies in cell -1, 1 in cell 0 and 3 in cell 1.
        var cells = new List<PathNode> { Cell(-1, 0, "-1_0_0"), Cell(1, 0, "0_0_0"), Cell(3, 0, "1_0_0") };

        // Rounding toward zero instead of down would put both -1 / 2 = -0.5 and 1 / 2 = 0.5 in
        // cell 0, and the cell keyed -1 would not be found.
        Assert.Equal([new(3, 0, 0), new(1, 0, 0), new(-1, 0, 0)], Search(cells, "-1_0_0", "1_0_0", gridSize: 2f));
        Assert.Equal([new(-1, 0, 0), new(1, 0, 0), new(3, 0, 0)], Search(cells, "1_0_0", "-1_0_0", gridSize: 2f));
    }

    [Theory]
    [InlineData(0, 0, 5, 0, 1f)]
    [InlineData(0, 0, 0, -3, 1f)]
    [InlineData(0, 0, 1, 1, 1.4142135f)]
    [InlineData(2, 2, 4, 7, 1.4142135f)]
    public void A_step_costs_one_along_an_axis_and_the_root_of_two_otherwise(int ax, int az, int bx, int bz, float cost)
    {
        // The cost depends on direction alone, not length: five cells along x still cost 1, and
        // offsets of 2 and 5 cost the same as one diagonal step.
        Assert.Equal(cost, PathFindJob.GetDistancePoint(Cell(ax, az, "a"), Cell(bx, bz, "b")));
    }

    [Fact]
    public void The_heuristic_is_twice_the_octile_distance()
    {
        // The offsets are 3 and 4, so the value is 2 x (4 + 3 x 0.41421354) = 10.485281. The next
        // line has offsets 4 and 3 and must match it.
        Assert.Equal(10.485281f, PathFindJob.Heuristic(3, 4, 0, 0));
        Assert.Equal(10.485281f, PathFindJob.Heuristic(-4, 3, 0, 6));
        Assert.Equal(PathFindJob.GetEndDis(3, 4), PathFindJob.GetEndDis(4, 3));
    }

    [Fact]
    public void Ignored_types_keep_the_search_out_and_allowed_types_let_only_themselves_in()
    {
        // A 3x3 block whose centre has type 1, the rest type 0.
        List<PathNode> cells = Grid(3, 3, typeOf: (x, z) => (x, z) == (1, 1) ? 1 : 0);

        Assert.Equal(3, Search(cells, "0_0_0", "2_0_2").Length);
        // With the centre shut, the corner diagonals beside it are shut too, so the route follows
        // the edge: two cells along one side, the corner, and two along the other.
        Assert.Equal(5, Search(cells, "0_0_0", "2_0_2", ignoredTypes: [1]).Length);
        Assert.Equal(5, Search(cells, "0_0_0", "2_0_2", availableTypes: [0]).Length);
        // The end gets no exemption: its type 1 is not among the allowed ones, so it cannot be
        // reached.
        Assert.Equal([new PathVec3(1, 0, 1)], Search(cells, "0_0_0", "1_0_1", availableTypes: [0]));
        Assert.Equal(3, Search(cells, "0_0_0", "2_0_2", availableTypes: [0, 1], ignoredTypes: [7]).Length);
    }

    [Fact]
    public void Parent_keys_that_come_with_the_cells_are_ignored_and_the_stored_map_stays_untouched()
    {
        // Every cell claims itself as its parent: followed blindly, the rebuild would never end.
        List<PathNode> cells = Grid(3, 3).Select(cell => cell with { parentKey = cell.key }).ToList();
        // The job is built here rather than through Search because its map has to be read after
        // Execute and before it is disposed.
        PathFindJob job = NewJob(cells, "0_0_0", "2_0_2");
        try
        {
            job.Execute();

            Assert.Equal([new(2, 0, 2), new(1, 0, 1), new(0, 0, 0)], job.path.ToArray());
            foreach (KeyValuePair<FixedText64, PathNode> cell in job.originalMapData)
                Assert.Equal(cell.Key, cell.Value.parentKey);
        }
        finally
        {
            DisposeJob(job);
        }
    }

    [Fact]
    public void Cells_whose_estimates_exceed_ten_to_the_tenth_are_still_expanded()
    {
        // Cells a billion units apart: the heuristic at the start is about 1.1e10.
        List<PathNode> cells = Grid(5, 5, cellSize: 1_000_000_000, isCell: null);
        // Coordinates are ints, so this leans on unchecked wrap-around: 3 x 1e9 wraps to
        // -1294967296 in Grid, and subtracting 2e9 wraps back to 1e9. The keys are then rebuilt to
        // run from -2 to 2.
        cells = cells.Select(cell => cell with { pointX = cell.pointX - 2_000_000_000, pointZ = cell.pointZ - 2_000_000_000 })
            .Select(cell => cell with { key = Key(cell.pointX / 1_000_000_000, cell.pointZ / 1_000_000_000) })
            .ToList();

        PathVec3[] path = Search(cells, "-2_0_-2", "2_0_2", gridSize: 1e9f);

        Assert.Equal(5, path.Length);
        Assert.Equal(new PathVec3(2e9f, 0, 2e9f), path[0]);
        Assert.Equal(new PathVec3(-2e9f, 0, -2e9f), path[^1]);
    }

    [Fact]
    public void Searches_that_follow_others_on_the_same_thread_find_what_the_literal_rule_finds()
    {
        // The working arrays are kept from search to search on a thread, over maps of any size.
        List<PathNode> large = PathTestMaps.Random(30, 30, 0.2, seed: 3);
        List<PathNode> small = Grid(3, 3);
        var random = new Random(3);
        // Each round runs a map of several hundred cells and then one of nine, so leftovers from
        // the larger search would show in the smaller.
        for (int i = 0; i < 10; i++)
        {
            string start = large[random.Next(large.Count)].key.ToString();
            string end = large[random.Next(large.Count)].key.ToString();
            Assert.Equal(PathOracles.LiteralPath(large, start, end, _ => true), Search(large, start, end));
            Assert.Equal([new(2, 0, 2), new(1, 0, 1), new(0, 0, 0)], Search(small, "0_0_0", "2_0_2"));
        }
    }

    public static TheoryData<int> RandomSeeds => new(Enumerable.Range(1, 40));

    [Theory]
    [MemberData(nameof(RandomSeeds))]
    public void On_random_maps_paths_are_valid_near_shortest_and_exactly_those_of_the_selection_rule(int seed)
    {
        List<PathNode> cells = PathTestMaps.Random(24, 24, 0.3, seed, typeCount: 3);
        var random = new Random(seed * 7919);
        PathNode start = cells[random.Next(cells.Count)];
        PathNode end = cells[random.Next(cells.Count)];
        // Every fourth seed also shuts out cells of type 2, so ten of the forty runs cover type
        // filtering.
        int[] ignored = seed % 4 == 0 ? [2] : [];
        Func<PathNode, bool> usable = cell => !ignored.Contains(cell.pointType);

        PathVec3[] path = Search(cells, start.key.ToString(), end.key.ToString(), ignoredTypes: ignored);

        Assert.Equal(PathOracles.LiteralPath(cells, start.key.ToString(), end.key.ToString(), usable), path);
        double? shortest = PathOracles.ShortestCost(cells, (start.pointX, start.pointZ), (end.pointX, end.pointZ), usable);
        if (shortest is null)
        {
            Assert.Equal([new PathVec3(end.pointX, 0, end.pointZ)], path);
            return;
        }
        Assert.Equal(new PathVec3(end.pointX, 0, end.pointZ), path[0]);
        Assert.Equal(new PathVec3(start.pointX, 0, start.pointZ), path[^1]);
        var byPosition = cells.ToDictionary(cell => ((int)cell.pointX, (int)cell.pointZ));
        double cost = 0;
        for (int i = 1; i < path.Length; i++)
        {
            (int x, int z) from = ((int)path[i - 1].x, (int)path[i - 1].z);
            (int x, int z) to = ((int)path[i].x, (int)path[i].z);
            int dx = to.x - from.x, dz = to.z - from.z;
            Assert.True(Math.Abs(dx) <= 1 && Math.Abs(dz) <= 1 && (dx, dz) != (0, 0), $"step {from} -> {to}");
            // The start may itself be of an ignored type, since the search begins there without
            // having to enter it.
            Assert.True(usable(byPosition[to]) || to == (start.pointX, start.pointZ));
            if (dx != 0 && dz != 0)
            {
                // For a step from (2,2) to (1,1) the side cells are (1,2) and (2,1), and both must
                // exist and be usable.
                Assert.True(byPosition.TryGetValue((from.x + dx, from.z), out PathNode sideX) && usable(sideX), "corner cut");
                Assert.True(byPosition.TryGetValue((from.x, from.z + dz), out PathNode sideZ) && usable(sideZ), "corner cut");
            }
            cost += dx != 0 && dz != 0 ? 1.4142135 : 1;
        }
        // The heuristic counts twice the octile distance, so the search may settle for a dearer
        // path. The test allows up to double the shortest cost, plus a little for rounding.
        Assert.True(cost <= 2 * shortest.Value + 1e-3, $"cost {cost} against shortest {shortest}");
    }

    private static string[] Neighbours(List<PathNode> cells, int x, int z)
    {
        PathFindJob job = NewJob(cells, "0_0_0", "0_0_0");
        try
        {
            // The caller owns the returned list, so the keys are turned into strings before it is
            // disposed.
            NativeList<FixedText64> keys = job.GetSurroundPoint(x, z);
            string[] names = keys.ToArray().Select(key => key.ToString()).ToArray();
            keys.Dispose();
            return names;
        }
        finally
        {
            DisposeJob(job);
        }
    }
}
