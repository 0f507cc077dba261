using System.Globalization;
using System.Runtime.CompilerServices;
using Brambleway.Engine.Collections;

namespace Olvane;

/// <summary>
/// The working state of one <see cref="PathFindJob"/> run. Every position the search probes gets one
/// entry in <see cref="m_Cells"/>, keyed by its cell coordinates: whether it is a usable cell of the map,
/// its open or closed state and its cost, so a probe costs one small lookup and the text key is formatted
/// once per position. The job's own tables (<c>mapDataCopy</c>, <c>openList</c>, <c>closeList</c>) are
/// kept up to date as the search goes. Neighbours are handled as they are probed, in the fixed neighbour
/// order; that gives the same result as listing them first, because whether a neighbour is usable does
/// not depend on the search's progress.
/// </summary>
internal struct PathSearch : ISurroundPointVisitor, IDisposable
{
    // Room for a search across a few hundred cells before any table grows.
    private const int InitialCapacity = 1024;

    private readonly PathFindJob m_Job;
    private readonly int m_EndX;
    private readonly int m_EndZ;
    private NativeHashMap<PathCellCoord, PathSearchCell> m_Cells;
    private NativeList<FixedText64> m_Keys;
    private NativeList<PathCellCoord> m_OpenCells;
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
        m_Cells = new NativeHashMap<PathCellCoord, PathSearchCell>(InitialCapacity, Allocator.TempJob);
        m_Keys = new NativeList<FixedText64>(InitialCapacity, Allocator.TempJob);
        m_OpenCells = new NativeList<PathCellCoord>(InitialCapacity, Allocator.TempJob);
        m_Queue = new PathOpenQueue(InitialCapacity, Allocator.TempJob);
        job.mapDataCopy.EnsureCapacity(InitialCapacity);
        job.openList.EnsureCapacity(InitialCapacity);
        job.closeList.EnsureCapacity(InitialCapacity);
    }

    public void Run()
    {
        if (!ExpandStart())
            return;
        while (m_Job.openList.Count > 0)
        {
            (float f, int order) = m_Queue.Pop();
            ref PathSearchCell cell = ref m_Cells.GetValueRefOrNullRef(m_OpenCells[order]);
            // Skip entries of cells already expanded, or whose f has been lowered since.
            if (cell.state != PathCellState.Open || cell.f != f)
                continue;
            cell.state = PathCellState.Closed;
            FixedText64 key = m_Keys[cell.key];
            m_Job.openList.Remove(key);
            m_Job.closeList.Add(key, 1);
            if (key == m_Job.endPosKey)
                return;
            Expand(key, cell.pointX, cell.pointZ, cell.g);
        }
    }

    public bool Visit(int cellX, int cellZ)
    {
        var coord = new PathCellCoord(cellX, cellZ);
        ref PathSearchCell cell = ref Touch(coord);
        if (cell.kind != PathCellKind.Usable)
            return false;
        if (cell.state != PathCellState.Closed)
            Relax(coord, ref cell);
        return true;
    }

    public void Dispose()
    {
        m_Cells.Dispose();
        m_Keys.Dispose();
        m_OpenCells.Dispose();
        m_Queue.Dispose();
    }

    // The start is known by its key alone, which need not name a grid position, so it is expanded on its
    // own; when its key does name one, that position is closed so that no probe opens it again. Returns
    // whether the search goes on.
    private bool ExpandStart()
    {
        FixedText64 start = m_Job.startPosKey;
        m_Job.closeList.Add(start, 1);
        if (start == m_Job.endPosKey)
            return false;
        if (TryParseCellKey(start, out PathCellCoord coord))
            Touch(coord).state = PathCellState.Closed;
        ref PathNode node = ref m_Job.originalMapData.GetValueRefOrNullRef(start);
        if (Unsafe.IsNullRef(ref node))
            return false;
        ref PathNode copy = ref m_Job.mapDataCopy.GetValueRefOrAddDefault(start, out bool copied);
        if (!copied)
        {
            copy = node;
            copy.parentKey = default;
        }
        Expand(start, node.pointX, node.pointZ, 0f);
        return true;
    }

    private void Expand(in FixedText64 key, int pointX, int pointZ, float g)
    {
        m_Current = key;
        m_CurrentX = pointX;
        m_CurrentZ = pointZ;
        m_CurrentG = g;
        PathFindJob.VisitSurroundPoints(pointX, pointZ, m_Job.gridSize, ref this);
    }

    // Reaching the neighbour from the current cell: keeps the cheaper of the two ways.
    private readonly void Relax(PathCellCoord coord, ref PathSearchCell cell)
    {
        float newG = m_CurrentG + PathFindJob.StepCost(m_CurrentX, m_CurrentZ, cell.pointX, cell.pointZ);
        if (cell.state == PathCellState.Open && !(newG < cell.g))
            return;
        FixedText64 key = m_Keys[cell.key];
        m_Job.mapDataCopy.GetValueRefOrNullRef(key).parentKey = m_Current;
        float h = PathFindJob.Heuristic(cell.pointX, cell.pointZ, m_EndX, m_EndZ);
        cell.g = newG;
        cell.f = newG + h;
        if (cell.state == PathCellState.Unseen)
        {
            cell.state = PathCellState.Open;
            cell.order = m_OpenCells.Length;
            m_OpenCells.Add(coord);
        }
        m_Job.openList[key] = new NodeGHF(newG, h, cell.f);
        m_Queue.Push(cell.f, cell.order);
    }

    // The search's entry for a position; on first touch a cell of the map is copied with its parent cleared.
    private readonly ref PathSearchCell Touch(PathCellCoord coord)
    {
        ref PathSearchCell cell = ref m_Cells.GetValueRefOrAddDefault(coord, out bool known);
        if (known)
            return ref cell;
        FixedText64 key = PathFindJob.GetFormatKey(coord.X, coord.Z);
        ref PathNode node = ref m_Job.originalMapData.GetValueRefOrNullRef(key);
        if (Unsafe.IsNullRef(ref node))
        {
            cell.kind = PathCellKind.Missing;
            return ref cell;
        }
        ref PathNode copy = ref m_Job.mapDataCopy.GetValueRefOrAddDefault(key, out bool copied);
        if (!copied)
        {
            copy = node;
            copy.parentKey = default;
        }
        cell.pointX = node.pointX;
        cell.pointZ = node.pointZ;
        cell.key = m_Keys.Length;
        m_Keys.Add(key);
        cell.kind = m_Job.IsUsableType(node.pointType) ? PathCellKind.Usable : PathCellKind.Unusable;
        return ref cell;
    }

    // Whether the key is exactly the key of some cell position (the form probes produce).
    private static bool TryParseCellKey(in FixedText64 key, out PathCellCoord coord)
    {
        coord = default;
        ReadOnlySpan<byte> text = key.Bytes;
        int separator = text.IndexOf("_0_"u8);
        if (separator < 0
            || !int.TryParse(text[..separator], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int x)
            || !int.TryParse(text[(separator + 3)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int z))
            return false;
        coord = new PathCellCoord(x, z);
        return PathFindJob.GetFormatKey(x, z) == key;
    }
}
