using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brambleway.Engine.Collections;

namespace Olvane;

/// <summary>
/// One <see cref="PathFindJob"/> search over a <see cref="PathGridLayout"/>: costs, parents and states
/// live in the thread's <see cref="PathSearchSpace"/> by cell index, and the open cells in its
/// <see cref="PathOpenQueue"/>. Neighbours are handled in the fixed neighbour order as the cell is
/// expanded; whether a neighbour is usable depends only on the map and the request's grid types, never
/// on the search's progress.
/// </summary>
internal struct PathSearch
{
    private readonly PathGridCell[] m_Cells;
    private readonly int[] m_Neighbours;
    private readonly PathSearchNode[] m_Nodes;
    private readonly bool[] m_TypeUsable;
    private readonly PathOpenQueue m_Queue;
    private readonly int m_Generation;
    private readonly int m_EndX;
    private readonly int m_EndZ;
    private int m_Order;

    private PathSearch(PathGridLayout layout, PathSearchSpace space, int generation, int end)
    {
        m_Cells = layout.Grid.Cells;
        m_Neighbours = layout.Neighbours;
        m_Nodes = space.Nodes;
        m_TypeUsable = space.TypeUsable;
        m_Queue = space.Queue;
        m_Generation = generation;
        m_EndX = m_Cells[end].X;
        m_EndZ = m_Cells[end].Z;
        m_Order = 0;
    }

    /// <summary>
    /// Searches from cell <paramref name="start"/> (-1 when the start key is not a cell) to cell
    /// <paramref name="end"/>, entering only cells whose type <paramref name="job"/> allows, and appends
    /// the path to <see cref="PathFindJob.path"/>, end first. Returns the number of cells expanded.
    /// </summary>
    public static int Run(PathGridLayout layout, int start, int end, in PathFindJob job)
    {
        PathGrid grid = layout.Grid;
        PathSearchSpace space = PathSearchSpace.OfThisThread;
        int generation = space.Begin(grid.Count, grid.Types.Length);
        for (int type = 0; type < grid.Types.Length; type++)
            space.TypeUsable[type] = job.IsUsableType(grid.Types[type]);
        var search = new PathSearch(layout, space, generation, end);
        int expanded = search.Expand(start, end);
        search.BuildPath(end, job.path);
        return expanded;
    }

    private int Expand(int start, int end)
    {
        // The start is the first cell taken from the open table, whatever its type.
        if (start < 0 || start == end)
            return 1;
        ref PathSearchNode first = ref m_Nodes[start];
        first.Stamp = -m_Generation;
        first.Parent = -1;
        ExpandCell(start, 0f);
        int expanded = 1;
        PathOpenQueue queue = m_Queue;
        ref PathSearchNode nodes = ref MemoryMarshal.GetArrayDataReference(m_Nodes);
        while (queue.Count > 0)
        {
            PathOpenQueue.Entry entry = queue.Pop();
            ref PathSearchNode node = ref Unsafe.Add(ref nodes, entry.Cell);
            // Skip entries of cells already expanded, or whose f has been lowered since.
            if (node.Stamp != m_Generation || node.F != entry.F)
                continue;
            node.Stamp = -m_Generation;
            expanded++;
            if (entry.Cell == end)
                break;
            ExpandCell(entry.Cell, node.G);
        }
        return expanded;
    }

    private void ExpandCell(int cell, float g)
    {
        ref int slots = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(m_Neighbours), cell * PathGridLayout.Slots);
        PathGridCell at = Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(m_Cells), cell);
        int rightCell = slots;
        int leftCell = Unsafe.Add(ref slots, 1);
        int upCell = Unsafe.Add(ref slots, 2);
        int downCell = Unsafe.Add(ref slots, 3);
        bool right = IsUsable(rightCell);
        bool left = IsUsable(leftCell);
        bool up = IsUsable(upCell);
        bool down = IsUsable(downCell);
        if (right)
            Relax(rightCell, cell, at, g);
        if (left)
            Relax(leftCell, cell, at, g);
        if (up)
            Relax(upCell, cell, at, g);
        if (down)
            Relax(downCell, cell, at, g);
        // No diagonal past a side cell that cannot be entered.
        if (left && up)
            RelaxIfUsable(Unsafe.Add(ref slots, 4), cell, at, g);
        if (right && up)
            RelaxIfUsable(Unsafe.Add(ref slots, 5), cell, at, g);
        if (right && down)
            RelaxIfUsable(Unsafe.Add(ref slots, 6), cell, at, g);
        if (left && down)
            RelaxIfUsable(Unsafe.Add(ref slots, 7), cell, at, g);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly bool IsUsable(int cell) =>
        cell >= 0 && m_TypeUsable[Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(m_Cells), cell).Type];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void RelaxIfUsable(int cell, int from, in PathGridCell at, float g)
    {
        if (IsUsable(cell))
            Relax(cell, from, at, g);
    }

    // Reaching the neighbour from the cell being expanded: keeps the cheaper of the two ways.
    private void Relax(int cell, int from, in PathGridCell at, float g)
    {
        ref PathSearchNode node = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(m_Nodes), cell);
        if (node.Stamp == -m_Generation)
            return;
        PathGridCell next = Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(m_Cells), cell);
        float newG = g + PathFindJob.StepCost(at.X, at.Z, next.X, next.Z);
        if (node.Stamp == m_Generation)
        {
            if (!(newG < node.G))
                return;
        }
        else
        {
            node.Stamp = m_Generation;
            node.Order = ++m_Order;
        }
        node.Parent = from;
        node.G = newG;
        node.F = newG + PathFindJob.Heuristic(next.X, next.Z, m_EndX, m_EndZ);
        m_Queue.Push(node.F, node.Order, cell);
    }

    private readonly void BuildPath(int end, NativeList<PathVec3> path)
    {
        PathGridCell cell = m_Cells[end];
        path.Add(new PathVec3(cell.X, cell.Y, cell.Z));
        ref PathSearchNode last = ref m_Nodes[end];
        if (Math.Abs(last.Stamp) != m_Generation)
            return;
        for (int parent = last.Parent; parent >= 0; parent = m_Nodes[parent].Parent)
        {
            cell = m_Cells[parent];
            path.Add(new PathVec3(cell.X, cell.Y, cell.Z));
        }
    }
}
