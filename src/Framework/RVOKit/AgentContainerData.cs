using Brambleway.Engine.Collections;

namespace Olvane.RVO;

/// <summary>
/// Scratch storage of one agent's velocity computation through <see cref="ORCALogic.GetNewVelocity(Agent, NativeArray{Agent}, AgentContainerData, float)"/>:
/// its neighbours, nearest first, and its ORCA lines. Whoever computes an agent hands in empty lists and
/// releases them when done with them. The step itself keeps its neighbours and lines on the stack.
/// </summary>
public struct AgentContainerData : IDisposable
{
    // Room for the usual neighbour counts at once; a larger maxNeighbors grows the lists only as they fill.
    private const int MostInitialCapacity = 32;

    public NativeList<DistanceAgent> agentNeighbors;
    public NativeList<Line> orcaLines;

    /// <summary>Two empty lists with room for <paramref name="capacity"/> entries each.</summary>
    public AgentContainerData(int capacity, Allocator allocator)
    {
        agentNeighbors = new NativeList<DistanceAgent>(capacity, allocator);
        orcaLines = new NativeList<Line>(capacity, allocator);
    }

    /// <summary>A good initial capacity for the lists of <paramref name="agent"/>.</summary>
    internal static int CapacityFor(in Agent agent) => Math.Clamp(agent.maxNeighbors, 1, MostInitialCapacity);

    public void Dispose()
    {
        agentNeighbors.Dispose();
        orcaLines.Dispose();
    }
}
