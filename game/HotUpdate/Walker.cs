using System.Numerics;
using Olvane;

/// <summary>One member of the play scene's crowd: its agent, its instance, the waypoints left and the goal cell it holds.</summary>
internal sealed class Walker(int agentId)
{
    private readonly List<Vector2> m_Waypoints = new();
    private int m_Next;

    public int AgentId { get; } = agentId;

    public int Instance { get; set; } = -1;

    /// <summary>Counts the walker's path requests; only the newest one's answer is taken.</summary>
    public int Request { get; set; }

    /// <summary>Under an order to walk to the goal area.</summary>
    public bool Sent { get; private set; }

    /// <summary>The cell of the goal area handed to the walker, or <see cref="GoalArea.Nobody"/> before it came into the area.</summary>
    public int Cell { get; private set; } = GoalArea.Nobody;

    /// <summary>The walker stands on its cell.</summary>
    public bool Arrived { get; private set; }

    /// <summary>The walker has arrived once under the current order, and is in the score.</summary>
    public bool Counted { get; private set; }

    /// <summary>The centre of the walker's cell, which it heads for once its waypoints are passed and steps back to when others push it off.</summary>
    public Vector2? Hold { get; private set; }

    /// <summary>Waypoints still to pass.</summary>
    public int WaypointsLeft => m_Waypoints.Count - m_Next;

    public Vector2 Next => m_Waypoints[m_Next];

    public bool TryAfterNext(out Vector2 waypoint)
    {
        bool any = m_Next + 1 < m_Waypoints.Count;
        waypoint = any ? m_Waypoints[m_Next + 1] : default;
        return any;
    }

    public void Pass() => m_Next++;

    /// <summary>Takes a found path (end cell first, the start cell last) as the cell centres to walk.</summary>
    public void Follow(PathVec3[] path)
    {
        ClearWaypoints();
        for (int i = path.Length - 2; i >= 0; i--)
            m_Waypoints.Add(new Vector2(path[i].x + 0.5f, path[i].z + 0.5f));
    }

    /// <summary>Takes the cell handed to it, to head for straight away until a path to it comes.</summary>
    public void Take(int cell, Vector2 centre)
    {
        ClearWaypoints();
        Cell = cell;
        Hold = centre;
    }

    /// <summary>Stands on its cell from now on, walking no further.</summary>
    public void Arrive()
    {
        ClearWaypoints();
        Arrived = true;
        Counted = true;
    }

    /// <summary>Pushed off its cell, it is on its way again (and stays in the score).</summary>
    public void PushedOff() => Arrived = false;

    /// <summary>Gives up its cell for a new order; the walker goes on as it was until its new path comes.</summary>
    public void Leave()
    {
        Cell = GoalArea.Nobody;
        Arrived = false;
    }

    /// <summary>A new order: not in the score until it arrives again.</summary>
    public void Send()
    {
        Leave();
        Sent = true;
        Counted = false;
    }

    public void Stop()
    {
        ClearWaypoints();
        Cell = GoalArea.Nobody;
        Arrived = false;
        Counted = false;
        Hold = null;
        Sent = false;
    }

    private void ClearWaypoints()
    {
        m_Waypoints.Clear();
        m_Next = 0;
    }
}
