/*
 * Looks up each visited position in the job's map and gathers the keys of usable cells in visiting
 * order.
 */
using Brambleway.Engine.Collections;

namespace Olvane;

/// <summary>Collects the usable neighbour keys for <see cref="PathFindJob.GetSurroundPoint"/>.</summary>
internal struct SurroundPointLister(in PathFindJob job) : ISurroundPointVisitor
{
    private readonly PathFindJob m_Job = job;
    /// <summary>
    /// This struct has no Dispose, so whoever takes the list must release it.
    /// </summary>
    public NativeList<FixedText64> keys = new(8, Allocator.TempJob);

    public readonly bool Visit(int cellX, int cellZ)
    {
        FixedText64 key = PathFindJob.GetFormatKey(cellX, cellZ);
        NativeHashMap<FixedText64, PathNode> cells = m_Job.originalMapData;
        // A position absent from the map and a cell of a barred type both count as unusable.
        if (!cells.TryGetValue(key, out PathNode cell) || !m_Job.IsUsableType(cell.pointType))
            return false;
        keys.Add(key);
        return true;
    }
}
