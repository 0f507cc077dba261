using System.Numerics;

namespace Olvane.RVO;

/// <summary>The number of agents that go into the grid and the box around their positions.</summary>
internal struct AgentBounds
{
    public int count;
    public float minX;
    public float minY;
    public float maxX;
    public float maxY;

    public static AgentBounds Empty => new()
    {
        minX = float.PositiveInfinity,
        minY = float.PositiveInfinity,
        maxX = float.NegativeInfinity,
        maxY = float.NegativeInfinity,
    };

    /// <summary>The agents in use whose position is finite; the others are never within any range.</summary>
    public static bool IsIndexed(in Agent agent) =>
        agent.isAvailable == 1 && float.IsFinite(agent.position.X) && float.IsFinite(agent.position.Y);

    public static AgentBounds Of(ReadOnlySpan<Agent> agents)
    {
        AgentBounds bounds = Empty;
        foreach (ref readonly Agent agent in agents)
        {
            if (IsIndexed(agent))
                bounds.Include(agent.position);
        }
        return bounds;
    }

    public void Include(Vector2 position)
    {
        count++;
        minX = position.X < minX ? position.X : minX;
        minY = position.Y < minY ? position.Y : minY;
        maxX = position.X > maxX ? position.X : maxX;
        maxY = position.Y > maxY ? position.Y : maxY;
    }
}
