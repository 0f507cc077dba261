using System.Numerics;
using Brambleway.Engine.Collections;
using Brambleway.Engine.Jobs;

namespace Olvane.RVO;

/// <summary>
/// The step, one slot per execution: the new velocity of the agent in the slot, from the state before
/// the step, and then its move (<see cref="UpdateAgentPos.Move"/>). An execution reads the other agents
/// only through the grid's copy, taken before the step, and writes only its own slot, so what an agent
/// sees never depends on how far the other executions have got.
/// </summary>
internal struct ComputeNeighborsAndVelocity : IJobParallelFor
{
    public NativeArray<Agent> agents;
    public float timeStep;
    public float deltaTime;

    /// <summary>The grid built from <see cref="agents"/> for this step.</summary>
    public AgentGrid grid;

    public void Execute(int index)
    {
        ref Agent agent = ref agents[index];
        // An empty slot has no new velocity and does not move.
        Vector2 newVelocity = agent.isAvailable == 1 ? ORCALogic.GetNewVelocity(agent, grid, timeStep) : Vector2.Zero;
        UpdateAgentPos.Move(ref agent, newVelocity, deltaTime);
    }
}
