using System.Numerics;
using Brambleway.Engine.Collections;
using Brambleway.Engine.Jobs;
using Olvane.RVO;

namespace Olvane.Tests.RVOKit;

/// <summary>
/// The reference step: the neighbour search scans every slot in slot order with strict comparisons, the
/// rest is the system's own velocity computation and move pass. Tests compare the system against it and
/// the benchmarks measure it beside the system (this file is compiled into both).
/// </summary>
internal sealed class SlotScanStep : IDisposable
{
    private NativeArray<Vector2> m_NewVelocities;

    public SlotScanStep(int slots) => m_NewVelocities = new NativeArray<Vector2>(slots, Allocator.Persistent);

    /// <summary>One step over <paramref name="agents"/>, like <see cref="RVOSystem.DoStep"/> with a valid time step.</summary>
    public void DoStep(NativeArray<Agent> agents, float timeStep, float deltaTime)
    {
        var compute = new ScanVelocityJob { agents = agents, timeStep = timeStep, newVelocities = m_NewVelocities };
        JobHandle computed = JobScheduler.ScheduleParallelFor(compute, agents.Length, 1);
        var move = new UpdateAgentPos { agents = agents, deltaTime = deltaTime, newVelocities = m_NewVelocities };
        JobScheduler.ScheduleParallelFor(move, agents.Length, 1, computed).Complete();
    }

    public void Dispose() => m_NewVelocities.Dispose();

    /// <summary>Fills <c>agentData.agentNeighbors</c> by visiting every slot in slot order.</summary>
    public static void ComputeNeighbors(Agent self, ReadOnlySpan<Agent> agents, AgentContainerData agentData)
    {
        if (self.maxNeighbors < 1)
            return;
        float rangeSq = self.neighborDist * self.neighborDist;
        for (int j = 0; j < agents.Length; j++)
        {
            if (agents[j].isAvailable == 1 && agents[j].id != self.id)
                InsertAgentNeighbors(self, agents[j], agentData.agentNeighbors, ref rangeSq);
        }
    }

    private static void InsertAgentNeighbors(in Agent self, in Agent target, NativeList<DistanceAgent> neighbors, ref float rangeSq)
    {
        Vector2 offset = new(self.position.X - target.position.X, self.position.Y - target.position.Y);
        float distSq = offset.X * offset.X + offset.Y * offset.Y;
        if (!(distSq < rangeSq))
            return;
        int n = neighbors.Length;
        if (n < self.maxNeighbors)
        {
            neighbors.Add(new DistanceAgent(distSq, target));
            n++;
        }
        int i = n - 1;
        while (i != 0 && distSq < neighbors[i - 1].distance)
        {
            neighbors[i] = neighbors[i - 1];
            i--;
        }
        neighbors[i] = new DistanceAgent(distSq, target);
        if (n == self.maxNeighbors)
            rangeSq = neighbors[n - 1].distance;
    }

    private struct ScanVelocityJob : IJobParallelFor
    {
        public NativeArray<Agent> agents;
        public float timeStep;
        public NativeArray<Vector2> newVelocities;

        public void Execute(int index)
        {
            ReadOnlySpan<Agent> all = agents.AsSpan();
            if (all[index].isAvailable != 1)
                return;
            var agentData = new AgentContainerData(AgentContainerData.CapacityFor(all[index]), Allocator.TempJob);
            try
            {
                ComputeNeighbors(all[index], all, agentData);
                newVelocities[index] = ORCALogic.ComputeNewVelocity(all[index], agentData, timeStep).newVelocity;
            }
            finally
            {
                agentData.Dispose();
            }
        }
    }
}
