using Olvane;
using static Olvane.Tests.PathKit.PathTestMaps;

namespace Olvane.Tests.PathKit;

/// <summary>
/// Maps built so that open cells tie on f at the moment the next cell is chosen. The rule: among equal
/// f, the cell that entered the open table last is expanded, and a cell whose cost is lowered keeps its
/// first place in that order. Each expected path was traced by hand from that rule; f values are 32-bit
/// sums of the step costs and the heuristic, 2 x octile distance to the end.
/// </summary>
public class PathTieTests : PathKitTest
{
    public static TheoryData<string, string[], (int x, int z)[]> Fixtures => new()
    {
        {
            // From S the search opens up (0,2), then down (0,0): both g 1, h 2 x (2 + 0.41421354) = 4.828427,
            // f 5.828427. Down entered last and is expanded; from there the bottom row leads to E, whose f
            // stays below 5.828427, so the top is never expanded.
            "siblings tie, the later one wins",
            [
                "...",
                "S#E",
                "...",
            ],
            [(2, 1), (2, 0), (1, 0), (0, 0), (0, 1)]
        },
        {
            // The same ring turned a quarter: S opens right (2,0), then left (0,0); left entered last.
            "siblings tie along the other axis",
            [
                ".E.",
                ".#.",
                ".S.",
            ],
            [(1, 2), (0, 2), (0, 1), (0, 0), (1, 0)]
        },
        {
            // (1,2) is opened from (2,2) with g 3.8284271 + 1 = 4.828427 and h 2 x (3 + 2 x 0.41421354) =
            // 7.656854, f 12.485281; later (1,4) is opened from (2,4) with g 2 and h 2 x (4 + 3 x 0.41421354)
            // = 10.485281, the same f. The later one, (1,4) with the smaller g, is expanded, and the path runs
            // down the left column through (1,3) rather than back through (2,2).
            "a tie between cells of different expansions and costs",
            [
                "#..S.",
                "#.#..",
                "#....",
                "..###",
                "....E",
            ],
            [(4, 0), (3, 0), (2, 0), (1, 0), (1, 1), (1, 2), (1, 3), (1, 4), (2, 4), (3, 4)]
        },
        {
            // (4,6) is opened from (3,5) with g 6.242641, then (3,7) from (3,6) with f 12.828427; then (4,6)
            // is reached from (4,5) for g 4, f 4 + 2 x (4 + 0.41421354) = 12.828427. It keeps its first place
            // in the open order, so (3,7), opened after it, wins the tie and the path runs along the top row.
            "a cell whose cost is lowered keeps its place in the order",
            [
                "E....#.",
                "###..##",
                "#.....#",
                "...#..#",
                "...S.#.",
                ".....#.",
                ".#.###.",
                "..###..",
            ],
            [(0, 7), (1, 7), (2, 7), (3, 7), (3, 6), (3, 5), (2, 5), (1, 4), (2, 3), (3, 3)]
        },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Ties_go_to_the_cell_that_entered_the_open_table_last(string fixture, string[] rows, (int x, int z)[] expected)
    {
        (List<PathNode> cells, string start, string end) = Drawn(rows);
        PathVec3[] path = expected.Select(at => new PathVec3(at.x, 0, at.z)).ToArray();

        // The rule is about the open table's order, not about the order the map lists its cells in.
        Assert.True(path.SequenceEqual(Search(cells, start, end)), fixture);
        Assert.True(path.SequenceEqual(Search(Enumerable.Reverse(cells).ToList(), start, end)), fixture + ", cells listed backwards");
        Assert.Equal(path, PathOracles.LiteralPath(cells, start, end, _ => true));
    }

    public static TheoryData<int> MostlyOpenSeeds => new(Enumerable.Range(1, 30));

    [Theory]
    [MemberData(nameof(MostlyOpenSeeds))]
    public void On_mostly_open_maps_full_of_ties_the_path_is_that_of_the_literal_rule(int seed)
    {
        // Few missing cells: many open cells lie at the same octile distance from the end.
        List<PathNode> cells = PathTestMaps.Random(16, 16, 0.08, seed);
        var random = new Random(seed);
        string start = cells[random.Next(cells.Count)].key.ToString();
        string end = cells[random.Next(cells.Count)].key.ToString();

        Assert.Equal(PathOracles.LiteralPath(cells, start, end, _ => true), Search(cells, start, end));
    }

    [Fact]
    public void Ties_follow_the_same_rule_through_the_path_manager()
    {
        (List<PathNode> cells, string start, string end) = Drawn(["...", "S#E", "..."]);
        PathManager manager = NewManager();
        manager.AddMapData(1, cells);
        PathVec3[]? path = null;

        manager.FindPath(1, start, end, found => path = found);
        manager.RecycleJobItems(true);

        Assert.Equal([new(2, 0, 1), new(2, 0, 0), new(1, 0, 0), new(0, 0, 0), new(0, 0, 1)], path);
    }

    // Rows top first: the last row is z 0, the first character of a row is x 0. '#' is no cell,
    // 'S' and 'E' the start and end cells.
    private static (List<PathNode> cells, string start, string end) Drawn(string[] rows)
    {
        var cells = new List<PathNode>();
        string start = "", end = "";
        for (int row = 0; row < rows.Length; row++)
        {
            int z = rows.Length - 1 - row;
            for (int x = 0; x < rows[row].Length; x++)
            {
                char mark = rows[row][x];
                if (mark == '#')
                    continue;
                cells.Add(Cell(x, z, Key(x, z)));
                if (mark == 'S')
                    start = Key(x, z);
                else if (mark == 'E')
                    end = Key(x, z);
            }
        }
        return (cells, start, end);
    }
}
