using System.Numerics;
using Brambleway.Engine.Collections;
using Brambleway.Engine.Jobs;

namespace Olvane.RVO;

/// <summary>
/// Second pass of a step, one slot per execution, every slot in use or not: the slot takes its new
/// velocity and moves by it times <see cref="deltaTime"/> times its <c>currentSpeed</c>. Empty slots
/// have a zero new velocity and stay where they are.
/// </summary>
internal struct UpdateAgentPos : IJobParallelFor
{
    public NativeArray<Agent> agents;
    public float deltaTime;

    /// <summary>The first pass's results, by slot.</summary>
    public NativeArray<Vector2> newVelocities;

    public void Execute(int index)
    {
        ref Agent agent = ref agents[index];
        Vector2 newVelocity = newVelocities[index];
        agent.newVelocity = newVelocity;
        agent.velocity = newVelocity;
        agent.position = new Vector2(
            agent.position.X + newVelocity.X * deltaTime * agent.currentSpeed,
            agent.position.Y + newVelocity.Y * deltaTime * agent.currentSpeed);
    }
}
