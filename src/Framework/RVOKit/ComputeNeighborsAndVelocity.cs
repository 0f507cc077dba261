using System.Numerics;
using Brambleway.Engine.Collections;
using Brambleway.Engine.Jobs;

namespace Olvane.RVO;

/// <summary>
/// First pass of a step, one slot per execution: the new velocity of the agent in the slot, from the
/// state before the step. Every execution reads the whole agent array and writes only its own entry of
/// <see cref="newVelocities"/>; the agent array is not written during this pass, so what an agent sees
/// never depends on how far the other executions have got. Each thread keeps one pair of scratch lists
/// and empties it for every agent, so a step allocates nothing once every thread has run an agent.
/// </summary>
internal struct ComputeNeighborsAndVelocity : IJobParallelFor
{
    // A thread keeps lists of up to this many entries; longer ones, grown for an agent with very many
    // neighbours, are given back once that agent is done.
    private const int MostKeptCapacity = 256;

    [ThreadStatic]
    private static AgentContainerData t_Scratch;

    public NativeArray<Agent> agents;
    public float timeStep;

    /// <summary>The grid built from <see cref="agents"/> for this step.</summary>
    public AgentGrid grid;

    /// <summary>Output, by slot; slots not in use are left as they are.</summary>
    public NativeArray<Vector2> newVelocities;

    public void Execute(int index)
    {
        ReadOnlySpan<Agent> all = agents.AsSpan();
        if (all[index].isAvailable != 1)
            return;
        AgentContainerData agentData = EmptyScratch(all[index]);
        try
        {
            Agent self = ORCALogic.GetNewVelocity(all[index], all, grid, agentData, timeStep);
            newVelocities[index] = self.newVelocity;
        }
        finally
        {
            if (agentData.agentNeighbors.Capacity > MostKeptCapacity || agentData.orcaLines.Capacity > MostKeptCapacity)
            {
                agentData.Dispose();
                t_Scratch = default;
            }
        }
    }

    private static AgentContainerData EmptyScratch(in Agent agent)
    {
        if (!t_Scratch.agentNeighbors.IsCreated)
            t_Scratch = new AgentContainerData(AgentContainerData.CapacityFor(agent), Allocator.Persistent);
        t_Scratch.agentNeighbors.Clear();
        t_Scratch.orcaLines.Clear();
        return t_Scratch;
    }
}
