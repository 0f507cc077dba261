using System.Numerics;
using System.Runtime.CompilerServices;
using Brambleway.Engine.Collections;

namespace Olvane.RVO;

/// <summary>
/// A uniform grid over the agents in use, rebuilt before every step so that the neighbour search visits
/// only nearby cells. It keeps its own copy of what the velocity computation reads of a neighbour
/// (position, velocity, radius and id), stored cell by cell in row-major order, so that a row of cells
/// is one run of memory and the search reads it in order; the step may then write the agents while it
/// searches. Agents whose position is not finite are left out: they are never within any range. The
/// cell size follows the agents' spread, with a cap that keeps the number of cells below three times
/// the number of agents, so that even a search that has to visit every cell costs no more than visiting
/// every slot. Cell coordinates are computed in double precision, the same way for every agent, so an
/// agent's cell never depends on which agent asks. Copies share the storage; the owner rebuilds and
/// disposes it, jobs only read it.
/// </summary>
/// <remarks>
/// A build has two stages: <see cref="BeginStaging"/> and <see cref="Stage"/> for every slot copy the
/// agents in slot order, in the pass that reads their records; <see cref="Sort"/> sizes the grid and
/// copies every agent to its place. Both run on the thread that owns the grid.
/// </remarks>
internal struct AgentGrid : IDisposable
{
    /// <summary>Floats that may be read past the last entry of <see cref="X"/> and <see cref="Y"/>, so that the search can read eight at a time.</summary>
    public const int SearchPadding = 8;

    // Cell side over the mean spacing of the agents: about this squared agents share a cell.
    private const double CellSpacing = 2.0;

    private NativeArray<Staged> m_Staged;
    private NativeArray<int> m_CellOfSlot;
    private NativeArray<int> m_CellStart;
    private NativeArray<float> m_X;
    private NativeArray<float> m_Y;
    private NativeArray<int> m_Id;
    private NativeArray<Motion> m_Motion;
    private AgentBounds m_Bounds;
    private int m_Slots;
    private double m_MinX;
    private double m_MinY;
    private double m_InverseCellSize;

    public double CellSize { readonly get; private set; }

    public int Width { readonly get; private set; }

    public int Height { readonly get; private set; }

    /// <summary>The number of agents in the grid.</summary>
    public int Count { readonly get; private set; }

    /// <summary>What the velocity computation reads of a neighbour besides its position.</summary>
    public struct Motion
    {
        public Vector2 velocity;
        public float radius;
    }

    /// <summary>An agent's data in slot order, as the first stage copies it from the records.</summary>
    private struct Staged
    {
        public Vector2 position;
        public int id;
        public Motion motion;
    }

    /// <summary>Position x of every agent in the grid, cell by cell; within a cell in slot order.</summary>
    public readonly ReadOnlySpan<float> X => m_X.AsSpan()[..Count];

    /// <summary>Position y, in the order of <see cref="X"/>.</summary>
    public readonly ReadOnlySpan<float> Y => m_Y.AsSpan()[..Count];

    /// <summary>Agent id, in the order of <see cref="X"/>.</summary>
    public readonly ReadOnlySpan<int> Id => m_Id.AsSpan()[..Count];

    /// <summary>Velocity and radius, in the order of <see cref="X"/>.</summary>
    public readonly ReadOnlySpan<Motion> Motions => m_Motion.AsSpan()[..Count];

    /// <summary>Builds the whole grid on the calling thread.</summary>
    public void Build(ReadOnlySpan<Agent> agents)
    {
        BeginStaging(agents.Length);
        for (int slot = 0; slot < agents.Length; slot++)
            Stage(agents[slot], slot);
        Sort();
    }

    /// <summary>Starts a build over <paramref name="slots"/> slots.</summary>
    public void BeginStaging(int slots)
    {
        m_Slots = slots;
        m_Bounds = AgentBounds.Empty;
        EnsureLength(ref m_Staged, slots);
        EnsureLength(ref m_CellOfSlot, slots);
    }

    /// <summary>First stage, for every slot in order: copies the agent in it, when it goes into the grid.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Stage(in Agent agent, int slot)
    {
        if (!AgentBounds.IsIndexed(agent))
        {
            m_CellOfSlot[slot] = -1;
            return;
        }
        m_CellOfSlot[slot] = 0;
        m_Bounds.Include(agent.position);
        m_Staged[slot] = new Staged
        {
            position = agent.position,
            id = agent.id,
            motion = new Motion { velocity = agent.velocity, radius = agent.radius },
        };
    }

    /// <summary>Last stage: sizes the grid, counts its cells and copies every agent to its place, in slot order within a cell.</summary>
    public void Sort()
    {
        Plan(m_Bounds);
        if (Width == 0)
            return;
        int cellCount = Width * Height;
        Span<int> cellStart = m_CellStart.AsSpan()[..(cellCount + 1)];
        Span<int> cellOfSlot = m_CellOfSlot.AsSpan()[..m_Slots];
        ReadOnlySpan<Staged> staged = m_Staged.AsSpan()[..m_Slots];
        cellStart.Clear();
        double minX = m_MinX, minY = m_MinY, inverseCellSize = m_InverseCellSize;
        int width = Width;
        for (int slot = 0; slot < cellOfSlot.Length; slot++)
        {
            if (cellOfSlot[slot] < 0)
                continue;
            Vector2 position = staged[slot].position;
            int cell = (int)((position.Y - minY) * inverseCellSize) * width + (int)((position.X - minX) * inverseCellSize);
            cellOfSlot[slot] = cell;
            cellStart[cell]++;
        }
        // Running totals make cellStart[c] the end of cell c; placing backwards moves it to the start.
        int total = 0;
        for (int cell = 0; cell < cellCount; cell++)
        {
            total += cellStart[cell];
            cellStart[cell] = total;
        }
        cellStart[cellCount] = total;
        Span<float> xs = m_X.AsSpan(), ys = m_Y.AsSpan();
        Span<int> ids = m_Id.AsSpan();
        Span<Motion> motions = m_Motion.AsSpan();
        for (int slot = cellOfSlot.Length - 1; slot >= 0; slot--)
        {
            int cell = cellOfSlot[slot];
            if (cell < 0)
                continue;
            ref readonly Staged agent = ref staged[slot];
            int entry = --cellStart[cell];
            xs[entry] = agent.position.X;
            ys[entry] = agent.position.Y;
            ids[entry] = agent.id;
            motions[entry] = agent.motion;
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
        x = (int)((position.X - m_MinX) * m_InverseCellSize);
        y = (int)((position.Y - m_MinY) * m_InverseCellSize);
        return true;
    }

    /// <summary>The distance along x from <paramref name="positionX"/> to column <paramref name="x"/>; 0 inside it.</summary>
    public readonly double GapX(float positionX, int x)
    {
        double left = m_MinX + x * CellSize;
        return Math.Max(0, Math.Max(left - positionX, positionX - (left + CellSize)));
    }

    /// <summary>The distance along y from <paramref name="positionY"/> to row <paramref name="y"/>; 0 inside it.</summary>
    public readonly double GapY(float positionY, int y)
    {
        double bottom = m_MinY + y * CellSize;
        return Math.Max(0, Math.Max(bottom - positionY, positionY - (bottom + CellSize)));
    }

    /// <summary>
    /// The distance from <paramref name="position"/> to the nearest point outside the block of cells
    /// <paramref name="left"/> to <paramref name="right"/> by <paramref name="bottom"/> to
    /// <paramref name="top"/> that still lies on the grid; infinity when the block covers the grid.
    /// </summary>
    public readonly double DistanceOutOfBlock(Vector2 position, int left, int right, int bottom, int top)
    {
        double distance = double.PositiveInfinity;
        if (left > 0)
            distance = Math.Min(distance, position.X - (m_MinX + left * CellSize));
        if (right < Width - 1)
            distance = Math.Min(distance, m_MinX + (right + 1) * CellSize - position.X);
        if (bottom > 0)
            distance = Math.Min(distance, position.Y - (m_MinY + bottom * CellSize));
        if (top < Height - 1)
            distance = Math.Min(distance, m_MinY + (top + 1) * CellSize - position.Y);
        return Math.Max(distance, 0);
    }

    /// <summary>The entries of the cells <paramref name="left"/> to <paramref name="right"/> of row <paramref name="y"/>, as a range of the entry arrays.</summary>
    public readonly (int Start, int End) Run(int y, int left, int right)
    {
        ReadOnlySpan<int> cellStart = m_CellStart.AsSpan();
        int row = y * Width;
        return (cellStart[row + left], cellStart[row + right + 1]);
    }

    public void Dispose()
    {
        DisposeIfCreated(ref m_Staged);
        DisposeIfCreated(ref m_CellOfSlot);
        DisposeIfCreated(ref m_CellStart);
        DisposeIfCreated(ref m_X);
        DisposeIfCreated(ref m_Y);
        DisposeIfCreated(ref m_Id);
        DisposeIfCreated(ref m_Motion);
        Width = 0;
        Height = 0;
        Count = 0;
    }

    /// <summary>Sizes the grid for the agents within <paramref name="bounds"/>.</summary>
    private void Plan(in AgentBounds bounds)
    {
        Width = 0;
        Height = 0;
        Count = bounds.count;
        if (bounds.count == 0)
            return;

        double width = (double)bounds.maxX - bounds.minX, height = (double)bounds.maxY - bounds.minY;
        double cellSize = Math.Max(CellSpacing * Math.Sqrt(width * height / bounds.count), Math.Max(width, height) / bounds.count);
        CellSize = cellSize > 0 ? cellSize : 1;
        m_InverseCellSize = 1 / CellSize;
        m_MinX = bounds.minX;
        m_MinY = bounds.minY;
        // The same expression as a cell coordinate, so the agents at the maximum fall in the last column and row.
        Width = (int)(width * m_InverseCellSize) + 1;
        Height = (int)(height * m_InverseCellSize) + 1;
        int cellCount = checked(Width * Height);
        EnsureLength(ref m_CellStart, cellCount + 1);
        EnsureLength(ref m_X, bounds.count + SearchPadding);
        EnsureLength(ref m_Y, bounds.count + SearchPadding);
        EnsureLength(ref m_Id, bounds.count);
        EnsureLength(ref m_Motion, bounds.count);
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
