using System.Numerics;

/// <summary>
/// Where a crowd sent to one cell ends up: the free cells nearest to it by walking distance (a flood over
/// the free cells, with the path finder's moves), as many as there are agents that can get there, one
/// agent a cell. The cells are handed out as the agents come up to them, the innermost first, so the
/// area fills from the clicked cell outwards and the agents still coming seldom have to pass the ones
/// already standing.
/// </summary>
public sealed class GoalArea
{
    public const int Nobody = -1;

    // How much farther from the clicked cell than the innermost open cell a handed-out cell may lie.
    private const float Band = 2f;
    // How much farther out than those cells an agent may be when it is handed one.
    private const float Approach = 1f;

    private static readonly (int X, int Z)[] s_Sides = [(1, 0), (-1, 0), (0, 1), (0, -1)];
    private static readonly (int X, int Z)[] s_Corners = [(1, 1), (-1, 1), (1, -1), (-1, -1)];

    private readonly GridMap m_Map;
    private readonly float[] m_Distance;
    private readonly bool[] m_InArea;
    private readonly int[] m_Holder;
    private readonly List<int> m_Cells = new();
    private readonly PriorityQueue<int, float> m_Open = new();
    private int m_FirstOpen;

    public GoalArea(GridMap map)
    {
        m_Map = map;
        m_Distance = new float[map.Size * map.Size];
        m_InArea = new bool[map.Size * map.Size];
        m_Holder = new int[map.Size * map.Size];
        Clear();
    }

    /// <summary>The cells of the area, nearest to the clicked cell first.</summary>
    public IReadOnlyList<int> Cells => m_Cells;

    /// <summary>
    /// Lays the area out around the free cell (x, z) with a cell for each agent at the given positions
    /// that can walk there. An empty area for a cell that is not free.
    /// </summary>
    public void Place(int x, int z, ReadOnlySpan<Vector2> positions)
    {
        Clear();
        if (!m_Map.IsFree(x, z))
            return;
        var byDistance = new List<int>();
        Flood(Index(x, z), byDistance);
        int reaching = 0;
        foreach (Vector2 position in positions)
        {
            if (CanReach(position))
                reaching++;
        }
        for (int i = 0; i < Math.Min(reaching, byDistance.Count); i++)
        {
            m_InArea[byDistance[i]] = true;
            m_Cells.Add(byDistance[i]);
        }
    }

    /// <summary>Whether a free path joins the cell at <paramref name="position"/> to the area's clicked cell.</summary>
    public bool CanReach(Vector2 position) => m_Map.Contains(Floor(position.X), Floor(position.Y)) && float.IsFinite(m_Distance[CellOf(position)]);

    /// <summary>The cell (x + z × size) under a position, or -1 off the map.</summary>
    public int CellOf(Vector2 position)
    {
        int x = Floor(position.X), z = Floor(position.Y);
        return m_Map.Contains(x, z) ? Index(x, z) : -1;
    }

    /// <summary>The cell's centre on the ground.</summary>
    public Vector2 Centre(int cell) => new(cell % m_Map.Size + 0.5f, cell / m_Map.Size + 0.5f);

    /// <summary>Whether the cell is one of the area's.</summary>
    public bool Contains(int cell) => cell >= 0 && m_InArea[cell];

    /// <summary>The agent a cell of the area is handed to, or <see cref="Nobody"/> (also for cells outside the area).</summary>
    public int HolderOf(int cell) => Contains(cell) ? m_Holder[cell] : Nobody;

    /// <summary>Hands a cell of the area over to another agent.</summary>
    public void Give(int cell, int agent) => m_Holder[cell] = agent;

    /// <summary>
    /// Hands the agent at the position a cell nobody holds yet once it has come up to them: among the
    /// innermost ones left (within <see cref="Band"/> of the nearest to the clicked cell), the one nearest
    /// to the agent. -1 while the agent is farther out, and when every cell is held.
    /// </summary>
    public int Hand(Vector2 position, int agent)
    {
        while (m_FirstOpen < m_Cells.Count && m_Holder[m_Cells[m_FirstOpen]] != Nobody)
            m_FirstOpen++;
        int under = CellOf(position);
        if (m_FirstOpen == m_Cells.Count || under < 0)
            return -1;
        float innermost = m_Distance[m_Cells[m_FirstOpen]];
        if (m_Distance[under] > innermost + Band + Approach)
            return -1;
        int chosen = -1;
        float best = float.PositiveInfinity;
        for (int i = m_FirstOpen; i < m_Cells.Count && m_Distance[m_Cells[i]] <= innermost + Band; i++)
        {
            int cell = m_Cells[i];
            float distance = Vector2.DistanceSquared(Centre(cell), position);
            if (m_Holder[cell] == Nobody && distance < best)
            {
                best = distance;
                chosen = cell;
            }
        }
        m_Holder[chosen] = agent;
        return chosen;
    }

    private void Clear()
    {
        Array.Fill(m_Distance, float.PositiveInfinity);
        Array.Fill(m_InArea, false);
        Array.Fill(m_Holder, Nobody);
        m_Cells.Clear();
        m_FirstOpen = 0;
    }

    /// <summary>Walking distances from the source over the free cells, and the cells in the order they are reached.</summary>
    private void Flood(int source, List<int> order)
    {
        m_Open.Clear();
        m_Distance[source] = 0f;
        m_Open.Enqueue(source, 0f);
        while (m_Open.TryDequeue(out int cell, out float distance))
        {
            if (distance > m_Distance[cell])
                continue;
            order.Add(cell);
            int cx = cell % m_Map.Size, cz = cell / m_Map.Size;
            foreach ((int dx, int dz) in s_Sides)
                Reach(cx + dx, cz + dz, distance + 1f);
            // A diagonal step only past two free side cells, as the path finder moves.
            foreach ((int dx, int dz) in s_Corners)
            {
                if (m_Map.IsFree(cx + dx, cz) && m_Map.IsFree(cx, cz + dz))
                    Reach(cx + dx, cz + dz, distance + MathF.Sqrt(2f));
            }
        }
    }

    private void Reach(int x, int z, float distance)
    {
        if (!m_Map.IsFree(x, z) || distance >= m_Distance[Index(x, z)])
            return;
        m_Distance[Index(x, z)] = distance;
        m_Open.Enqueue(Index(x, z), distance);
    }

    private int Index(int x, int z) => x + z * m_Map.Size;

    private static int Floor(float value) => (int)MathF.Floor(value);
}
