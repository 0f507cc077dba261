using System.Numerics;

/// <summary>
/// Spreads a crowd sent to one cell over the free cells around it, one agent a cell, so that the agents
/// that arrive first do not stand in the way of the others. The goal cells are the ones nearest to the
/// clicked cell by walking distance (a flood over the free cells, the path finder's moves). They are
/// handed out from the side away from the crowd inwards, each to the nearest agent still without one:
/// the front of the crowd walks deepest into the goal area and the back stops where it comes in.
/// </summary>
public sealed class CrowdGoals
{
    public const int Unreachable = -1;

    private static readonly (int X, int Z)[] s_Sides = [(1, 0), (-1, 0), (0, 1), (0, -1)];
    private static readonly (int X, int Z)[] s_Corners = [(1, 1), (-1, 1), (1, -1), (-1, -1)];

    private readonly GridMap m_Map;
    private readonly float[] m_FromTarget;
    private readonly float[] m_FromCrowd;
    private readonly List<int> m_ByDistance = new();
    private readonly PriorityQueue<int, float> m_Open = new();

    public CrowdGoals(GridMap map)
    {
        m_Map = map;
        m_FromTarget = new float[map.Size * map.Size];
        m_FromCrowd = new float[map.Size * map.Size];
    }

    /// <summary>
    /// Gives each agent, by its position, a goal cell (x + z × size) near the free cell (x, z), or
    /// <see cref="Unreachable"/> when no free path joins the agent's cell to it. The agents take distinct
    /// cells while there are enough free cells within reach; beyond that the nearest ones are shared.
    /// </summary>
    public void Assign(int x, int z, ReadOnlySpan<Vector2> positions, Span<int> goals)
    {
        goals.Fill(Unreachable);
        if (!m_Map.IsFree(x, z))
            return;
        m_ByDistance.Clear();
        Flood(m_FromTarget, [Index(x, z)], m_ByDistance);

        var walkers = new List<int>(positions.Length);
        var crowdCells = new List<int>(positions.Length);
        for (int i = 0; i < positions.Length; i++)
        {
            int cell = CellOf(positions[i]);
            if (float.IsFinite(m_FromTarget[cell]))
            {
                walkers.Add(i);
                crowdCells.Add(cell);
            }
        }
        if (walkers.Count == 0)
            return;
        Flood(m_FromCrowd, crowdCells, order: null);

        int[] chosen = new int[Math.Min(walkers.Count, m_ByDistance.Count)];
        for (int i = 0; i < chosen.Length; i++)
            chosen[i] = i;
        // Farthest from the crowd first; among equals, nearest to the clicked cell first.
        Array.Sort(chosen, (a, b) => m_FromCrowd[m_ByDistance[b]].CompareTo(m_FromCrowd[m_ByDistance[a]]) is var c and not 0 ? c : a.CompareTo(b));

        var free = new bool[positions.Length];
        foreach (int walker in walkers)
            free[walker] = true;
        for (int handed = 0; handed < walkers.Count; handed++)
        {
            int goal = m_ByDistance[chosen[handed % chosen.Length]];
            int nearest = NearestFree(goal, positions, free);
            free[nearest] = false;
            goals[nearest] = goal;
        }
    }

    /// <summary>The goal cell's centre on the ground.</summary>
    public Vector2 Centre(int goal) => new(goal % m_Map.Size + 0.5f, goal / m_Map.Size + 0.5f);

    private int NearestFree(int goal, ReadOnlySpan<Vector2> positions, bool[] free)
    {
        Vector2 centre = Centre(goal);
        int nearest = -1;
        float best = float.PositiveInfinity;
        for (int i = 0; i < positions.Length; i++)
        {
            float distance = Vector2.DistanceSquared(positions[i], centre);
            if (free[i] && distance < best)
            {
                best = distance;
                nearest = i;
            }
        }
        return nearest;
    }

    /// <summary>Walking distances over the free cells from the nearest source; cells out of reach stay infinite.</summary>
    private void Flood(float[] distances, IReadOnlyList<int> sources, List<int>? order)
    {
        Array.Fill(distances, float.PositiveInfinity);
        m_Open.Clear();
        foreach (int source in sources)
        {
            if (distances[source] != 0f)
            {
                distances[source] = 0f;
                m_Open.Enqueue(source, 0f);
            }
        }
        while (m_Open.TryDequeue(out int cell, out float distance))
        {
            if (distance > distances[cell])
                continue;
            order?.Add(cell);
            int cx = cell % m_Map.Size, cz = cell / m_Map.Size;
            foreach ((int dx, int dz) in s_Sides)
                Reach(distances, cx + dx, cz + dz, distance + 1f);
            // A diagonal step only past two free side cells, as the path finder moves.
            foreach ((int dx, int dz) in s_Corners)
            {
                if (m_Map.IsFree(cx + dx, cz) && m_Map.IsFree(cx, cz + dz))
                    Reach(distances, cx + dx, cz + dz, distance + MathF.Sqrt(2f));
            }
        }
    }

    private void Reach(float[] distances, int x, int z, float distance)
    {
        if (!m_Map.IsFree(x, z) || distance >= distances[Index(x, z)])
            return;
        distances[Index(x, z)] = distance;
        m_Open.Enqueue(Index(x, z), distance);
    }

    private int Index(int x, int z) => x + z * m_Map.Size;

    private int CellOf(Vector2 position) =>
        Index(Math.Clamp((int)MathF.Floor(position.X), 0, m_Map.Size - 1), Math.Clamp((int)MathF.Floor(position.Y), 0, m_Map.Size - 1));
}
