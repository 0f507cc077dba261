/*
 * Supplies the path tests with cell lists, drawn as full blocks or at random from a seed, and
 * turns them into PathFindJob inputs. Search covers the whole life of a job: NewJob allocates the
 * native containers, Execute fills the path, and DisposeJob frees them after the path has been
 * copied out.
 */
using System.Globalization;
using Brambleway.Engine.Collections;
using Olvane;

namespace Olvane.Tests.PathKit;

/// <summary>Builds grid maps as the game supplies them and runs single searches synchronously.</summary>
internal static class PathTestMaps
{
    /// <summary>
    /// The invariant culture keeps the minus sign the same on every machine, as in "-1_0_0". The
    /// middle number is fixed at 0, whatever height a cell has.
    /// </summary>
    public static string Key(int x, int z) =>
        string.Create(CultureInfo.InvariantCulture, $"{x}_0_{z}");

    /// <summary>A width x height block of cells at (x * cellSize, z * cellSize), keyed by cell index.</summary>
    public static List<PathNode> Grid(int width, int height, Func<int, int, bool>? isCell = null,
        int cellSize = 1, Func<int, int, int>? typeOf = null)
    {
        var cells = new List<PathNode>();
        for (int z = 0; z < height; z++)
        {
            for (int x = 0; x < width; x++)
            {
                // Both callbacks get cell indices, not positions, so they read the same for any
                // cellSize.
                if (isCell is null || isCell(x, z))
                    cells.Add(Cell(x * cellSize, z * cellSize, Key(x, z), typeOf?.Invoke(x, z) ?? 0));
            }
        }
        return cells;
    }

    public static PathNode Cell(int x, int z, string key, int type = 0, int y = 0) =>
        new() { pointX = x, pointY = y, pointZ = z, pointType = type, key = key };

    /// <summary>A seeded map with about <paramref name="blockedShare"/> of the cells missing.</summary>
    public static List<PathNode> Random(int width, int height, double blockedShare, int seed, int typeCount = 1)
    {
        var random = new Random(seed);
        var cells = new List<PathNode>();
        for (int z = 0; z < height; z++)
        {
            for (int x = 0; x < width; x++)
            {
                bool blocked = random.NextDouble() < blockedShare;
                // The type is drawn for missing cells too, so each cell uses up the same two draws
                // whether it is kept or not.
                int type = random.Next(typeCount);
                if (!blocked)
                    cells.Add(Cell(x, z, Key(x, z), type));
            }
        }
        return cells;
    }

    public static PathVec3[] Search(IReadOnlyList<PathNode> cells, string start, string end, float gridSize = 1f,
        int[]? availableTypes = null, int[]? ignoredTypes = null)
    {
        PathFindJob job = NewJob(cells, start, end, gridSize, availableTypes, ignoredTypes);
        try
        {
            job.Execute();
            // The result is copied into a managed array before the finally block frees the native
            // list.
            return job.path.ToArray();
        }
        finally
        {
            DisposeJob(job);
        }
    }

    /// <summary>
    /// The caller owns the four containers allocated here and must pass the job to DisposeJob.
    /// </summary>
    public static PathFindJob NewJob(IReadOnlyList<PathNode> cells, string start, string end, float gridSize = 1f,
        int[]? availableTypes = null, int[]? ignoredTypes = null)
    {
        var map = new NativeHashMap<FixedText64, PathNode>(cells.Count, Allocator.TempJob);
        foreach (PathNode cell in cells)
            map.TryAdd(cell.key, cell);
        return new PathFindJob
        {
            originalMapData = map,
            availableGridTypes = TypeTable(availableTypes),
            ignoreGridTypes = TypeTable(ignoredTypes),
            startPosKey = start,
            endPosKey = end,
            path = new NativeList<PathVec3>(1, Allocator.TempJob),
            gridSize = gridSize,
        };
    }

    public static void DisposeJob(PathFindJob job)
    {
        job.originalMapData.Dispose();
        job.availableGridTypes.Dispose();
        job.ignoreGridTypes.Dispose();
        job.path.Dispose();
    }

    private static NativeHashMap<int, int> TypeTable(int[]? types)
    {
        // Only the keys carry information. A null array gives an empty table, which puts no limit
        // on types, and a repeated type merely overwrites its entry.
        var table = new NativeHashMap<int, int>(1, Allocator.TempJob);
        foreach (int type in types ?? [])
            table[type] = 1;
        return table;
    }
}
