using System.Numerics;
using Brambleway.Engine.Collections;

namespace Olvane.RVO;

/// <summary>
/// A uniform grid over the agents in use, rebuilt before every step so that the neighbour search visits
/// only nearby cells. Agents whose position is not finite are left out: they are never within any
/// range. The cell size follows the agents' spread (about two agents a cell when they are evenly
/// spread), which also keeps the number of cells below three times the number of agents, so that even
/// a search that has to visit every cell costs no more than visiting every slot. Cell coordinates are
/// computed in double precision, the same way for every agent, so an agent's cell never depends on
/// which agent asks. Copies share the storage; the owner rebuilds and disposes it, jobs only read it.
/// </summary>
internal struct AgentGrid : IDisposable
{
    private NativeArray<int> m_CellStart;
    private NativeArray<Entry> m_Entries;
    private NativeArray<int> m_CellOfSlot;
    private double m_MinX;
    private double m_MinY;

    public double CellSize { readonly get; private set; }

    public int Width { readonly get; private set; }

    public int Height { readonly get; private set; }

    /// <summary>What the search needs of an agent, stored cell by cell for a cache-friendly walk.</summary>
    public struct Entry
    {
        public int slot;
        public int id;
        public Vector2 position;
    }

    public void Build(ReadOnlySpan<Agent> agents)
    {
        int count = 0;
        double minX = double.PositiveInfinity, minY = double.PositiveInfinity;
        double maxX = double.NegativeInfinity, maxY = double.NegativeInfinity;
        foreach (ref readonly Agent agent in agents)
        {
            if (!IsIndexed(agent))
                continue;
            count++;
            minX = Math.Min(minX, agent.position.X);
            minY = Math.Min(minY, agent.position.Y);
            maxX = Math.Max(maxX, agent.position.X);
            maxY = Math.Max(maxY, agent.position.Y);
        }
        Width = 0;
        Height = 0;
        if (count == 0)
            return;

        double width = maxX - minX, height = maxY - minY;
        double cellSize = Math.Max(1.4 * Math.Sqrt(width * height / count), Math.Max(width, height) / count);
        CellSize = cellSize > 0 ? cellSize : 1;
        m_MinX = minX;
        m_MinY = minY;
        Width = (int)(width / CellSize) + 1;
        Height = (int)(height / CellSize) + 1;
        int cellCount = checked(Width * Height);

        EnsureLength(ref m_CellStart, cellCount + 1);
        EnsureLength(ref m_Entries, count);
        EnsureLength(ref m_CellOfSlot, agents.Length);
        Span<int> cellStart = m_CellStart.AsSpan()[..(cellCount + 1)];
        Span<int> cellOfSlot = m_CellOfSlot.AsSpan();
        cellStart.Clear();
        for (int slot = 0; slot < agents.Length; slot++)
        {
            if (!IsIndexed(agents[slot]))
                continue;
            int cell = CellIndex(agents[slot].position);
            cellOfSlot[slot] = cell;
            cellStart[cell]++;
        }
        // Running totals make cellStart[c] the end of cell c; filling backwards moves it to the start.
        int total = 0;
        for (int cell = 0; cell < cellCount; cell++)
        {
            total += cellStart[cell];
            cellStart[cell] = total;
        }
        cellStart[cellCount] = total;
        Span<Entry> entries = m_Entries.AsSpan();
        for (int slot = agents.Length - 1; slot >= 0; slot--)
        {
            ref readonly Agent agent = ref agents[slot];
            if (IsIndexed(agent))
                entries[--cellStart[cellOfSlot[slot]]] = new Entry { slot = slot, id = agent.id, position = agent.position };
        }
    }

    /// <summary>The cell of an indexed agent's position; false for a position that is not finite or an empty grid.</summary>
    public readonly bool TryGetCell(Vector2 position, out int x, out int y)
    {
        if (Width == 0 || !float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            x = y = 0;
            return false;
        }
        x = (int)((position.X - m_MinX) / CellSize);
        y = (int)((position.Y - m_MinY) / CellSize);
        return true;
    }

    /// <summary>The squared distance from <paramref name="position"/> to the nearest point of cell (x, y); 0 inside it.</summary>
    public readonly double DistanceSqToCell(Vector2 position, int x, int y)
    {
        double left = m_MinX + x * CellSize, bottom = m_MinY + y * CellSize;
        double dx = Math.Max(0, Math.Max(left - position.X, position.X - (left + CellSize)));
        double dy = Math.Max(0, Math.Max(bottom - position.Y, position.Y - (bottom + CellSize)));
        return dx * dx + dy * dy;
    }

    public readonly ReadOnlySpan<Entry> Cell(int x, int y)
    {
        int cell = y * Width + x;
        int start = m_CellStart[cell];
        return m_Entries.AsSpan()[start..m_CellStart[cell + 1]];
    }

    public void Dispose()
    {
        DisposeIfCreated(ref m_CellStart);
        DisposeIfCreated(ref m_Entries);
        DisposeIfCreated(ref m_CellOfSlot);
        Width = 0;
        Height = 0;
    }

    private static bool IsIndexed(in Agent agent) =>
        agent.isAvailable == 1 && float.IsFinite(agent.position.X) && float.IsFinite(agent.position.Y);

    private readonly int CellIndex(Vector2 position)
    {
        TryGetCell(position, out int x, out int y);
        return y * Width + x;
    }

    private static void EnsureLength<T>(ref NativeArray<T> array, int length) where T : unmanaged
    {
        if (array.IsCreated && array.Length >= length)
            return;
        DisposeIfCreated(ref array);
        array = new NativeArray<T>(Math.Max(length, 1), Allocator.Persistent);
    }

    private static void DisposeIfCreated<T>(ref NativeArray<T> array) where T : unmanaged
    {
        if (array.IsCreated)
            array.Dispose();
    }
}
