using System.Runtime.CompilerServices;
using Brambleway.Engine.Collections;
using Brambleway.Engine.Jobs;

namespace Olvane;

/// <summary>
/// One grid search, run as a single background job: a weighted A* (the heuristic is twice the octile
/// distance) from <see cref="startPosKey"/> to <see cref="endPosKey"/> over 8-connected cells, which
/// writes the path into <see cref="path"/> from the end cell back to the start cell, both included.
/// <para>
/// A neighbour is usable when it is a cell of the map and its grid type is allowed: a <c>pointType</c>
/// found in <see cref="ignoreGridTypes"/> is never entered, and when <see cref="availableGridTypes"/>
/// holds any type, only cells of those types are entered. The start cell is left whatever its type;
/// an end cell of an unusable type cannot be reached. A diagonal step is offered only when both side
/// cells it passes are usable, so paths never cut corners. An end that cannot be reached yields a path
/// holding the end cell alone.
/// </para>
/// <para>
/// The stored map (<see cref="originalMapData"/>) is only read, so searches over one map run side by
/// side. Cells are copied into <see cref="mapDataCopy"/> when the search first touches them, with
/// their <c>parentKey</c> cleared. The next cell to expand is the open entry of lowest f, and among
/// equal f the one that entered <see cref="openList"/> last (a priority queue keeps that order). An
/// open cell reached more cheaply takes the new parent and cost.
/// </para>
/// </summary>
public struct PathFindJob : IJob
{
    /// <summary>Cost of a step between cells that share <c>pointX</c> or <c>pointZ</c>.</summary>
    public const float StraightStepCost = 1f;

    /// <summary>Cost of any other step: the 32-bit float nearest to the square root of 2.</summary>
    public const float DiagonalStepCost = 1.4142135f;

    private const float DiagonalExtraCost = 0.41421354f;

    /// <summary>The map's cells as the path manager stores them; read only.</summary>
    public NativeHashMap<FixedText64, PathNode> originalMapData;

    /// <summary>Allowed grid types (key = type); empty or not created allows every type.</summary>
    public NativeHashMap<int, int> availableGridTypes;

    /// <summary>Grid types this search avoids (key = type); may be left not created.</summary>
    public NativeHashMap<int, int> ignoreGridTypes;

    public FixedText64 endPosKey;
    public FixedText64 startPosKey;

    /// <summary>Output: the path, end cell first; empty when the end key is not a cell of the map.</summary>
    public NativeList<PathVec3> path;

    /// <summary>The search's own copies of the cells it touched; empty when scheduled.</summary>
    public NativeHashMap<FixedText64, PathNode> mapDataCopy;

    /// <summary>Cells found and not yet expanded; empty when scheduled.</summary>
    public NativeHashMap<FixedText64, NodeGHF> openList;

    /// <summary>Cells expanded (value 1); empty when scheduled.</summary>
    public NativeHashMap<FixedText64, int> closeList;

    /// <summary>Cell size in world units.</summary>
    public float gridSize;

    public void Execute()
    {
        if (!originalMapData.TryGetValue(endPosKey, out PathNode end))
            return;
        end.parentKey = default;
        var queue = new PathOpenQueue(64, Allocator.TempJob);
        var openKeys = new NativeList<FixedText64>(64, Allocator.TempJob);
        var openOrders = new NativeHashMap<FixedText64, int>(64, Allocator.TempJob);
        var neighbours = new NativeList<PathNeighbour>(8, Allocator.TempJob);
        try
        {
            Search(end, queue, openKeys, openOrders, neighbours);
        }
        finally
        {
            queue.Dispose();
            openKeys.Dispose();
            openOrders.Dispose();
            neighbours.Dispose();
        }
        BuildPath(end);
    }

    /// <summary>
    /// The keys of the usable neighbours of the cell at world position (<paramref name="pointX"/>,
    /// <paramref name="pointZ"/>): right, left, up, down, then left-up, right-up, right-down and left-down,
    /// each diagonal only when both its side cells were usable. Copies touched cells into
    /// <see cref="mapDataCopy"/>. The caller disposes the list.
    /// </summary>
    public NativeList<FixedText64> GetSurroundPoint(int pointX, int pointZ)
    {
        var found = new NativeList<PathNeighbour>(8, Allocator.TempJob);
        var keys = new NativeList<FixedText64>(8, Allocator.TempJob);
        AddSurroundPoints(pointX, pointZ, found);
        foreach (PathNeighbour neighbour in found.AsSpan())
            keys.Add(neighbour.key);
        found.Dispose();
        return keys;
    }

    /// <summary>The cost of a step from <paramref name="pointA"/> to <paramref name="pointB"/>.</summary>
    public static float GetDistancePoint(in PathNode pointA, in PathNode pointB) =>
        StepCost(pointA.pointX, pointA.pointZ, pointB.pointX, pointB.pointZ);

    /// <summary>Octile distance for the absolute differences <paramref name="dx"/> and <paramref name="dz"/>.</summary>
    internal static float GetEndDis(float dx, float dz) =>
        dx < dz ? dx * DiagonalExtraCost + dz : dz * DiagonalExtraCost + dx;

    /// <summary>The search's heuristic for a cell at (x, z) when the end lies at (endX, endZ).</summary>
    internal static float Heuristic(int x, int z, int endX, int endZ) =>
        2f * GetEndDis(Math.Abs((long)x - endX), Math.Abs((long)z - endZ));

    private static float StepCost(int ax, int az, int bx, int bz) =>
        az == bz || ax == bx ? StraightStepCost : DiagonalStepCost;

    private void Search(in PathNode end, PathOpenQueue queue, NativeList<FixedText64> openKeys,
        NativeHashMap<FixedText64, int> openOrders, NativeList<PathNeighbour> neighbours)
    {
        openList[startPosKey] = default;
        openKeys.Add(startPosKey);
        openOrders.Add(startPosKey, 0);
        queue.Push(0f, 0);
        while (openList.Count > 0)
        {
            FixedText64 current = TakeNextOpen(queue, openKeys, out float g);
            closeList.Add(current, 1);
            if (current == endPosKey)
                return;
            if (!TryGetCell(current, out PathNode cell))
                continue;
            neighbours.Clear();
            AddSurroundPoints(cell.pointX, cell.pointZ, neighbours);
            foreach (ref PathNeighbour neighbour in neighbours.AsSpan())
            {
                if (closeList.ContainsKey(neighbour.key))
                    continue;
                float newG = g + StepCost(cell.pointX, cell.pointZ, neighbour.pointX, neighbour.pointZ);
                ref NodeGHF entry = ref openList.GetValueRefOrAddDefault(neighbour.key, out bool wasOpen);
                if (wasOpen && !(newG < entry.g))
                    continue;
                mapDataCopy.GetValueRefOrNullRef(neighbour.key).parentKey = current;
                float h = Heuristic(neighbour.pointX, neighbour.pointZ, end.pointX, end.pointZ);
                entry = new NodeGHF(newG, h, newG + h);
                ref int order = ref openOrders.GetValueRefOrAddDefault(neighbour.key, out bool hasOrder);
                if (!hasOrder)
                {
                    order = openKeys.Length;
                    openKeys.Add(neighbour.key);
                }
                queue.Push(entry.f, order);
            }
        }
    }

    // The open entry with the lowest f, latest among equals; taken out of the open table.
    private readonly FixedText64 TakeNextOpen(PathOpenQueue queue, NativeList<FixedText64> openKeys, out float g)
    {
        while (true)
        {
            (float f, int order) = queue.Pop();
            FixedText64 key = openKeys[order];
            ref NodeGHF entry = ref openList.GetValueRefOrNullRef(key);
            // Skip entries of cells already expanded, or whose f has been lowered since.
            if (Unsafe.IsNullRef(ref entry) || entry.f != f)
                continue;
            g = entry.g;
            openList.Remove(key);
            return key;
        }
    }

    private readonly void AddSurroundPoints(int pointX, int pointZ, NativeList<PathNeighbour> found)
    {
        float x = pointX;
        float z = pointZ;
        float s = gridSize;
        bool right = TryAddNeighbour(x + s, z, found);
        bool left = TryAddNeighbour(x - s, z, found);
        bool up = TryAddNeighbour(x, z + s, found);
        bool down = TryAddNeighbour(x, z - s, found);
        if (left && up)
            TryAddNeighbour(x - s, z + s, found);
        if (right && up)
            TryAddNeighbour(x + s, z + s, found);
        if (right && down)
            TryAddNeighbour(x + s, z - s, found);
        if (left && down)
            TryAddNeighbour(x - s, z - s, found);
    }

    private readonly bool TryAddNeighbour(float x, float z, NativeList<PathNeighbour> found)
    {
        FixedText64 key = GetFormatKey(x, z);
        if (!IsSurroundPoint(key, out PathNode cell))
            return false;
        found.Add(new PathNeighbour { key = key, pointX = cell.pointX, pointZ = cell.pointZ });
        return true;
    }

    private readonly FixedText64 GetFormatKey(float pointX, float pointZ)
    {
        var key = new FixedText64();
        key.Append((int)MathF.Floor(pointX / gridSize));
        key.Append("_0_"u8);
        key.Append((int)MathF.Floor(pointZ / gridSize));
        return key;
    }

    private readonly bool IsSurroundPoint(in FixedText64 key, out PathNode cell) =>
        TryGetCell(key, out cell) && IsUsableType(cell.pointType);

    private readonly bool IsUsableType(int pointType)
    {
        if (ignoreGridTypes.IsCreated && ignoreGridTypes.Count > 0 && ignoreGridTypes.ContainsKey(pointType))
            return false;
        return !availableGridTypes.IsCreated || availableGridTypes.Count == 0 || availableGridTypes.ContainsKey(pointType);
    }

    // The search's copy of a cell, made on first touch; false for keys that are not cells of the map.
    private readonly bool TryGetCell(in FixedText64 key, out PathNode cell)
    {
        if (mapDataCopy.TryGetValue(key, out cell))
            return true;
        if (!originalMapData.TryGetValue(key, out cell))
            return false;
        cell.parentKey = default;
        mapDataCopy.Add(key, cell);
        return true;
    }

    private readonly void BuildPath(PathNode end)
    {
        PathNode last = mapDataCopy.TryGetValue(endPosKey, out PathNode copied) ? copied : end;
        path.Add(new PathVec3(last.pointX, last.pointY, last.pointZ));
        // A path never holds more cells than the map; the bound guards against any loop of parents.
        for (int steps = originalMapData.Count; steps > 0 && !last.parentKey.IsEmpty; steps--)
        {
            if (!mapDataCopy.TryGetValue(last.parentKey, out last))
                break;
            path.Add(new PathVec3(last.pointX, last.pointY, last.pointZ));
        }
    }
}
