using System.Numerics;
using Brambleway.Engine.Collections;
using Brambleway.Engine.Jobs;

namespace Olvane.RVO;

/// <summary>
/// First pass of a step, one slot per execution: the new velocity of the agent in the slot, from the
/// state before the step. Every execution reads the whole agent array and writes only its own entry of
/// <see cref="newVelocities"/>; the agent array is not written during this pass, so what an agent sees
/// never depends on how far the other executions have got.
/// </summary>
internal struct ComputeNeighborsAndVelocity : IJobParallelFor
{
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
        var agentData = new AgentContainerData(AgentContainerData.CapacityFor(all[index]), Allocator.TempJob);
        try
        {
            Agent self = ORCALogic.GetNewVelocity(all[index], all, grid, agentData, timeStep);
            newVelocities[index] = self.newVelocity;
        }
        finally
        {
            agentData.Dispose();
        }
    }
}
