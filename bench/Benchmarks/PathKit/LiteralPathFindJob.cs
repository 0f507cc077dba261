using Brambleway.Engine.Collections;
using Brambleway.Engine.Jobs;
using Olvane;

namespace Brambleway.Benchmarks.PathKit;

/// <summary>
/// Baseline for the search benchmarks: the same search done the plain way, over tables keyed by cell
/// key. With <see cref="copyEveryCell"/> it first copies every cell of the map into its own table, as
/// the plain algorithm does; without, it copies a cell when it first looks at it, which leaves the
/// scan alone. Either way it scans the whole open table in its enumeration order for each expansion
/// (every entry at or below the running minimum takes its place) and builds a new neighbour list per
/// expansion. Same step costs, heuristic and neighbour order as <see cref="PathFindJob"/>, so both find
/// identical paths (grid types are not used by the benchmarks' maps).
/// </summary>
internal struct LiteralPathFindJob : IJob
{
    public NativeHashMap<FixedText64, PathNode> originalMapData;
    public FixedText64 endPosKey;
    public FixedText64 startPosKey;
    public NativeList<PathVec3> path;
    public NativeHashMap<FixedText64, PathNode> mapDataCopy;
    public NativeHashMap<FixedText64, NodeGHF> openList;
    public NativeHashMap<FixedText64, int> closeList;
    public float gridSize;
    public bool copyEveryCell;

    /// <summary>One search with containers of its own; returns the path and the number of cells expanded.</summary>
    public static (PathVec3[] Path, int Expanded) Run(NativeHashMap<FixedText64, PathNode> map, string start, string end, bool copyEveryCell)
    {
        var job = new LiteralPathFindJob
        {
            originalMapData = map,
            startPosKey = start,
            endPosKey = end,
            path = new NativeList<PathVec3>(1, Allocator.TempJob),
            mapDataCopy = new NativeHashMap<FixedText64, PathNode>(1, Allocator.TempJob),
            openList = new NativeHashMap<FixedText64, NodeGHF>(1, Allocator.TempJob),
            closeList = new NativeHashMap<FixedText64, int>(1, Allocator.TempJob),
            gridSize = 1f,
            copyEveryCell = copyEveryCell,
        };
        try
        {
            job.Execute();
            return (job.path.ToArray(), job.closeList.Count);
        }
        finally
        {
            job.path.Dispose();
            job.mapDataCopy.Dispose();
            job.openList.Dispose();
            job.closeList.Dispose();
        }
    }

    public void Execute()
    {
        if (copyEveryCell)
        {
            foreach (KeyValuePair<FixedText64, PathNode> pair in originalMapData)
            {
                PathNode cell = pair.Value;
                cell.parentKey = default;
                mapDataCopy.Add(pair.Key, cell);
            }
        }
        openList[startPosKey] = default;
        TryGetCell(endPosKey, out PathNode end);
        while (openList.Count > 0)
        {
            FixedText64 current = FindMinFOfPointKey();
            float g = openList[current].g;
            openList.Remove(current);
            closeList.Add(current, 1);
            if (current == endPosKey)
                break;
            if (!TryGetCell(current, out PathNode cell))
                continue;
            NativeList<FixedText64> neighbours = GetSurroundPoint(cell.pointX, cell.pointZ);
            foreach (FixedText64 key in neighbours.AsSpan())
            {
                if (closeList.ContainsKey(key) || !TryGetCell(key, out PathNode next))
                    continue;
                float newG = g + PathFindJob.GetDistancePoint(cell, next);
                if (openList.TryGetValue(key, out NodeGHF known) && !(newG < known.g))
                    continue;
                next.parentKey = current;
                mapDataCopy[key] = next;
                float h = PathFindJob.Heuristic(next.pointX, next.pointZ, end.pointX, end.pointZ);
                openList[key] = new NodeGHF(newG, h, newG + h);
            }
            neighbours.Dispose();
        }
        TryGetCell(endPosKey, out PathNode last);
        path.Add(new PathVec3(last.pointX, last.pointY, last.pointZ));
        for (int steps = mapDataCopy.Count; steps > 0 && !last.parentKey.IsEmpty; steps--)
        {
            if (!mapDataCopy.TryGetValue(last.parentKey, out last))
                break;
            path.Add(new PathVec3(last.pointX, last.pointY, last.pointZ));
        }
    }

    // The search's copy of a cell; without copyEveryCell a cell is copied on first look.
    private readonly bool TryGetCell(in FixedText64 key, out PathNode cell)
    {
        if (mapDataCopy.TryGetValue(key, out cell))
            return true;
        if (copyEveryCell || !originalMapData.TryGetValue(key, out cell))
            return false;
        cell.parentKey = default;
        mapDataCopy.Add(key, cell);
        return true;
    }

    private readonly FixedText64 FindMinFOfPointKey()
    {
        FixedText64 choice = default;
        float min = float.PositiveInfinity;
        foreach (KeyValuePair<FixedText64, NodeGHF> entry in openList)
        {
            // With equal f the entry enumerated last wins: 5, 3, 3 picks the third.
            if (entry.Value.f <= min)
            {
                min = entry.Value.f;
                choice = entry.Key;
            }
        }
        return choice;
    }

    private readonly NativeList<FixedText64> GetSurroundPoint(int pointX, int pointZ)
    {
        var keys = new NativeList<FixedText64>(1, Allocator.TempJob);
        float x = pointX;
        float z = pointZ;
        float s = gridSize;
        bool right = TryAdd(x + s, z, keys);
        bool left = TryAdd(x - s, z, keys);
        bool up = TryAdd(x, z + s, keys);
        bool down = TryAdd(x, z - s, keys);
        // A diagonal is tried only when both adjoining straight cells exist in the map; closed
        // cells still count here, since Execute filters them later.
        if (left && up)
            TryAdd(x - s, z + s, keys);
        if (right && up)
            TryAdd(x + s, z + s, keys);
        if (right && down)
            TryAdd(x + s, z - s, keys);
        if (left && down)
            TryAdd(x - s, z - s, keys);
        return keys;
    }

    private readonly bool TryAdd(float x, float z, NativeList<FixedText64> keys)
    {
        var key = new FixedText64();
        key.Append((int)MathF.Floor(x / gridSize));
        key.Append("_0_"u8);
        key.Append((int)MathF.Floor(z / gridSize));
        if (!mapDataCopy.ContainsKey(key) && (copyEveryCell || !originalMapData.ContainsKey(key)))
            return false;
        keys.Add(key);
        return true;
    }
}
