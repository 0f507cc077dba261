/*
 * Gives tests two yardsticks for a found path: ShortestCost returns the cost it is measured
 * against, LiteralPath the exact cells it must equal. Both index the cells with ByPosition and
 * walk them through Neighbours, whose order affects ties in LiteralPath but not the result of
 * ShortestCost. The caller passes in `usable`, which must state the same type filter the search
 * was given.
 */
using System.Globalization;
using Olvane;

namespace Olvane.Tests.PathKit;

/// <summary>
/// Independent answers to check searches against, written with managed collections: a plain Dijkstra
/// for the shortest cost, and the search rule read literally (every open entry scanned in insertion
/// order for each expansion, later entries winning ties) for the exact path.
/// </summary>
internal static class PathOracles
{
    /// <summary>
    /// LiteralPath adds this up in float and compares the sums, so it has to be the same float as
    /// the job's step cost; a more precise root could settle ties differently.
    /// </summary>
    private const float Diagonal = 1.4142135f;

    private static readonly (int dx, int dz)[] s_Sides = [(1, 0), (-1, 0), (0, 1), (0, -1)];
    /// <summary>
    /// The last two numbers are indices into s_Sides, the cells a diagonal passes between: (-1, 1)
    /// needs side 1, (-1, 0), and side 2, (0, 1).
    /// </summary>
    private static readonly (int dx, int dz, int sideX, int sideZ)[] s_Diagonals =
        [(-1, 1, 1, 2), (1, 1, 0, 2), (1, -1, 0, 3), (-1, -1, 1, 3)];

    /// <summary>Shortest cost over usable cells (cell size 1), or null when the end cannot be reached.</summary>
    public static double? ShortestCost(IReadOnlyList<PathNode> cells, (int x, int z) start, (int x, int z) end, Func<PathNode, bool> usable)
    {
        Dictionary<(int, int), PathNode> byPosition = ByPosition(cells);
        var best = new Dictionary<(int, int), double> { [start] = 0 };
        var queue = new PriorityQueue<(int x, int z), double>();
        queue.Enqueue(start, 0);
        while (queue.TryDequeue(out (int x, int z) at, out double cost))
        {
            // A queued priority cannot be lowered, so a cell reached more cheaply is queued again
            // and its older entry is skipped here.
            if (cost > best[at])
                continue;
            // The cost is final only when the end is taken out of the queue; when it is first
            // seen, a cheaper way may still turn up.
            if (at == end)
                return cost;
            foreach ((int x, int z, double step) in Neighbours(byPosition, at, usable))
            {
                double next = cost + step;
                if (!best.TryGetValue((x, z), out double known) || next < known)
                {
                    best[(x, z)] = next;
                    queue.Enqueue((x, z), next);
                }
            }
        }
        return null;
    }

    /// <summary>The search rule taken literally, cell size 1; path end first.</summary>
    public static List<PathVec3> LiteralPath(IReadOnlyList<PathNode> cells, string start, string end, Func<PathNode, bool> usable)
    {
        var map = new Dictionary<string, PathNode>();
        foreach (PathNode cell in cells)
            map.TryAdd(cell.key.ToString(), cell with { parentKey = default });
        var parents = new Dictionary<string, string>();
        // Insertion order is kept in a list of its own because a Dictionary does not promise any
        // order when enumerated, least of all after removals.
        var openOrder = new List<string> { start };
        var open = new Dictionary<string, (float g, float f)> { [start] = (0, 0) };
        var closed = new HashSet<string>();
        // The end must be a cell of the map, or this throws. The start need not be: it is then
        // closed without neighbours and the path is the end alone.
        PathNode endCell = map[end];
        Dictionary<(int, int), PathNode> byPosition = ByPosition(cells);
        while (open.Count > 0)
        {
            string current = "";
            float min = float.PositiveInfinity;
            foreach (string key in openOrder)
            {
                // "<=" lets the later entry win: with estimates 8, 6, 6 the third is chosen. "<"
                // would pick the second and give a different path.
                if (open[key].f <= min)
                {
                    min = open[key].f;
                    current = key;
                }
            }
            float g = open[current].g;
            open.Remove(current);
            openOrder.Remove(current);
            closed.Add(current);
            if (current == end)
                break;
            if (!map.TryGetValue(current, out PathNode cell))
                continue;
            foreach ((int x, int z, double _) in Neighbours(byPosition, (cell.pointX, cell.pointZ), usable))
            {
                string key = Key(x, z);
                if (closed.Contains(key))
                    continue;
                float newG = g + (x == cell.pointX || z == cell.pointZ ? 1f : Diagonal);
                // Only a strictly lower cost replaces an entry; at equal cost the first parent
                // stays.
                if (open.TryGetValue(key, out (float g, float f) known) && !(newG < known.g))
                    continue;
                parents[key] = current;
                float dx = Math.Abs(x - endCell.pointX);
                float dz = Math.Abs(z - endCell.pointZ);
                float h = 2f * (dx < dz ? dx * 0.41421354f + dz : dz * 0.41421354f + dx);
                // An entry that gets cheaper keeps its old place in the order, which counts in
                // later ties.
                if (!open.ContainsKey(key))
                    openOrder.Add(key);
                open[key] = (newG, newG + h);
            }
        }
        var path = new List<PathVec3>();
        // The start is closed first and so never gets a parent, which ends the walk. An end
        // without a parent ends it after one point.
        for (string? key = end; key is not null; key = parents.GetValueOrDefault(key))
        {
            PathNode at = map[key];
            path.Add(new PathVec3(at.pointX, at.pointY, at.pointZ));
        }
        return path;
    }

    private static IEnumerable<(int x, int z, double step)> Neighbours(Dictionary<(int, int), PathNode> byPosition,
        (int x, int z) at, Func<PathNode, bool> usable)
    {
        // Filled while the sides are yielded and read by the diagonals afterwards, so the sides
        // must come first.
        var sideUsable = new bool[4];
        for (int i = 0; i < 4; i++)
        {
            (int dx, int dz) = s_Sides[i];
            if (byPosition.TryGetValue((at.x + dx, at.z + dz), out PathNode side) && usable(side))
            {
                sideUsable[i] = true;
                yield return (at.x + dx, at.z + dz, 1);
            }
        }
        foreach ((int dx, int dz, int sideX, int sideZ) in s_Diagonals)
        {
            if (sideUsable[sideX] && sideUsable[sideZ]
                && byPosition.TryGetValue((at.x + dx, at.z + dz), out PathNode corner) && usable(corner))
                yield return (at.x + dx, at.z + dz, Diagonal);
        }
    }

    private static Dictionary<(int, int), PathNode> ByPosition(IReadOnlyList<PathNode> cells)
    {
        var byPosition = new Dictionary<(int, int), PathNode>();
        foreach (PathNode cell in cells)
            byPosition.TryAdd((cell.pointX, cell.pointZ), cell);
        return byPosition;
    }

    private static string Key(int x, int z) => string.Create(CultureInfo.InvariantCulture, $"{x}_0_{z}");
}
