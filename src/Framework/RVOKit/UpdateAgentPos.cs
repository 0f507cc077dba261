using System.Numerics;
using Brambleway.Engine.Collections;
using Brambleway.Engine.Jobs;

namespace Olvane.RVO;

/// <summary>
/// The move of a step, one slot per execution, every slot in use or not: the slot takes its new
/// velocity and moves by it times <see cref="deltaTime"/> times its <c>currentSpeed</c>. Empty slots
/// have a zero new velocity and stay where they are. The step moves each agent right after computing
/// its velocity (<see cref="Move"/>); as a pass of its own this serves a step that computes every
/// velocity first.
/// </summary>
internal struct UpdateAgentPos : IJobParallelFor
{
    public NativeArray<Agent> agents;
    public float deltaTime;

    /// <summary>The new velocities, by slot.</summary>
    public NativeArray<Vector2> newVelocities;

    public void Execute(int index) => Move(ref agents[index], newVelocities[index], deltaTime);

    public static void Move(ref Agent agent, Vector2 newVelocity, float deltaTime)
    {
        agent.newVelocity = newVelocity;
        agent.velocity = newVelocity;
        agent.position = new Vector2(
            agent.position.X + newVelocity.X * deltaTime * agent.currentSpeed,
            agent.position.Y + newVelocity.Y * deltaTime * agent.currentSpeed);
    }
}
