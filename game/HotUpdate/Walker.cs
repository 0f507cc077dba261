using System.Numerics;
using Olvane;

/// <summary>One member of the play scene's crowd: its agent, its instance, the waypoints left and the goal it keeps to.</summary>
internal sealed class Walker(int agentId)
{
    private readonly List<Vector2> m_Waypoints = new();
    private int m_Next;

    public int AgentId { get; } = agentId;

    public int Instance { get; set; } = -1;

    /// <summary>Counts the walker's path requests; only the newest one's answer is taken.</summary>
    public int Request { get; set; }

    /// <summary>The goal reached last, which the walker steps back to when pushed off it; none before the first arrival.</summary>
    public Vector2? Hold { get; set; }

    /// <summary>Waypoints still to pass, the goal last.</summary>
    public int WaypointsLeft => m_Waypoints.Count - m_Next;

    public Vector2 Next => m_Waypoints[m_Next];

    public bool TryAfterNext(out Vector2 waypoint)
    {
        bool any = m_Next + 1 < m_Waypoints.Count;
        waypoint = any ? m_Waypoints[m_Next + 1] : default;
        return any;
    }

    public void Pass() => m_Next++;

    /// <summary>Takes a found path (end cell first, the start cell last) as the cell centres to walk, ending on <paramref name="goal"/>.</summary>
    public void Follow(PathVec3[] path, Vector2 goal)
    {
        m_Waypoints.Clear();
        m_Next = 0;
        for (int i = path.Length - 2; i > 0; i--)
            m_Waypoints.Add(new Vector2(path[i].x + 0.5f, path[i].z + 0.5f));
        m_Waypoints.Add(goal);
    }

    public void Stop()
    {
        m_Waypoints.Clear();
        m_Next = 0;
        Hold = null;
    }
}
