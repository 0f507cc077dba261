using System.Runtime.CompilerServices;
using Brambleway.Engine.Collections;

namespace Olvane;

/// <summary>
/// The working state of one <see cref="PathFindJob"/> run. Every key the search touches gets one entry
/// in <see cref="m_Cells"/> (cells of the map and keys that are not), holding its kind, open or closed
/// state and cost, so a probed neighbour costs one lookup; the job's own tables (<c>mapDataCopy</c>,
/// <c>openList</c>, <c>closeList</c>) are kept up to date as the search goes. Neighbours are handled as
/// they are probed, in the fixed neighbour order, which gives the same result as listing them first
/// because whether a neighbour is usable does not depend on the search's progress.
/// </summary>
internal struct PathSearch : ISurroundPointVisitor, IDisposable
{
    // Room for a search across a few hundred cells before any table grows.
    private const int InitialCapacity = 1024;

    private readonly PathFindJob m_Job;
    private readonly int m_EndX;
    private readonly int m_EndZ;
    private NativeHashMap<FixedText64, PathSearchCell> m_Cells;
    private NativeList<FixedText64> m_OpenKeys;
    private PathOpenQueue m_Queue;

    // The cell being expanded.
    private FixedText64 m_Current;
    private int m_CurrentX;
    private int m_CurrentZ;
    private float m_CurrentG;

    public PathSearch(in PathFindJob job, in PathNode end)
    {
        m_Job = job;
        m_EndX = end.pointX;
        m_EndZ = end.pointZ;
        m_Cells = new NativeHashMap<FixedText64, PathSearchCell>(InitialCapacity, Allocator.TempJob);
        m_OpenKeys = new NativeList<FixedText64>(InitialCapacity, Allocator.TempJob);
        m_Queue = new PathOpenQueue(InitialCapacity, Allocator.TempJob);
        job.mapDataCopy.EnsureCapacity(InitialCapacity);
        job.openList.EnsureCapacity(InitialCapacity);
        job.closeList.EnsureCapacity(InitialCapacity);
    }

    public void Run()
    {
        FixedText64 start = m_Job.startPosKey;
        ref PathSearchCell first = ref Touch(start);
        first.state = PathCellState.Open;
        first.order = m_OpenKeys.Length;
        m_OpenKeys.Add(start);
        m_Job.openList[start] = default;
        m_Queue.Push(0f, first.order);
        while (m_Job.openList.Count > 0)
        {
            (float f, int order) = m_Queue.Pop();
            FixedText64 key = m_OpenKeys[order];
            ref PathSearchCell cell = ref m_Cells.GetValueRefOrNullRef(key);
            // Skip entries of cells already expanded, or whose f has been lowered since.
            if (cell.state != PathCellState.Open || cell.f != f)
                continue;
            cell.state = PathCellState.Closed;
            m_Job.openList.Remove(key);
            m_Job.closeList.Add(key, 1);
            if (key == m_Job.endPosKey)
                return;
            if (cell.kind == PathCellKind.Missing)
                continue;
            m_Current = key;
            m_CurrentX = cell.pointX;
            m_CurrentZ = cell.pointZ;
            m_CurrentG = cell.g;
            PathFindJob.VisitSurroundPoints(m_CurrentX, m_CurrentZ, m_Job.gridSize, ref this);
        }
    }

    public bool Visit(in FixedText64 key)
    {
        ref PathSearchCell cell = ref Touch(key);
        if (cell.kind != PathCellKind.Usable)
            return false;
        if (cell.state != PathCellState.Closed)
            Relax(key, ref cell);
        return true;
    }

    public void Dispose()
    {
        m_Cells.Dispose();
        m_OpenKeys.Dispose();
        m_Queue.Dispose();
    }

    // Reaching the neighbour from the current cell: keeps the cheaper of the two ways.
    private readonly void Relax(in FixedText64 key, ref PathSearchCell cell)
    {
        float newG = m_CurrentG + PathFindJob.StepCost(m_CurrentX, m_CurrentZ, cell.pointX, cell.pointZ);
        if (cell.state == PathCellState.Open && !(newG < cell.g))
            return;
        m_Job.mapDataCopy.GetValueRefOrNullRef(key).parentKey = m_Current;
        float h = PathFindJob.Heuristic(cell.pointX, cell.pointZ, m_EndX, m_EndZ);
        cell.g = newG;
        cell.f = newG + h;
        if (cell.state == PathCellState.Unseen)
        {
            cell.state = PathCellState.Open;
            cell.order = m_OpenKeys.Length;
            m_OpenKeys.Add(key);
        }
        m_Job.openList[key] = new NodeGHF(newG, h, cell.f);
        m_Queue.Push(cell.f, cell.order);
    }

    // The search's entry for a key; on first touch a cell of the map is copied with its parent cleared.
    private readonly ref PathSearchCell Touch(in FixedText64 key)
    {
        ref PathSearchCell cell = ref m_Cells.GetValueRefOrAddDefault(key, out bool known);
        if (known)
            return ref cell;
        ref PathNode node = ref m_Job.originalMapData.GetValueRefOrNullRef(key);
        if (Unsafe.IsNullRef(ref node))
        {
            cell.kind = PathCellKind.Missing;
            return ref cell;
        }
        ref PathNode copy = ref m_Job.mapDataCopy.GetValueRefOrAddDefault(key, out _);
        copy = node;
        copy.parentKey = default;
        cell.pointX = node.pointX;
        cell.pointZ = node.pointZ;
        cell.kind = m_Job.IsUsableType(node.pointType) ? PathCellKind.Usable : PathCellKind.Unusable;
        return ref cell;
    }
}
