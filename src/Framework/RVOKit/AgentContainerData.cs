using Brambleway.Engine.Collections;

namespace Olvane.RVO;

/// <summary>
/// Scratch storage of one agent's velocity computation: its neighbours, nearest first, and its ORCA
/// lines. Made empty for each agent and released when that agent's computation ends.
/// </summary>
public struct AgentContainerData : IDisposable
{
    public NativeList<DistanceAgent> agentNeighbors;
    public NativeList<Line> orcaLines;

    /// <summary>Two empty lists with room for <paramref name="capacity"/> entries each.</summary>
    public AgentContainerData(int capacity, Allocator allocator)
    {
        agentNeighbors = new NativeList<DistanceAgent>(capacity, allocator);
        orcaLines = new NativeList<Line>(capacity, allocator);
    }

    public void Dispose()
    {
        agentNeighbors.Dispose();
        orcaLines.Dispose();
    }
}
