using System.Globalization;
using System.Numerics;
using Brambleway.Engine;
using Brambleway.Engine.Collections;
using Brambleway.Engine.Jobs;
using Brambleway.Engine.Logging;

namespace Olvane.RVO;

/// <summary>
/// Crowd avoidance for the game: a fixed array of agent slots, a default agent, and a step that gives
/// every agent a collision-free velocity close to its preferred one (<see cref="ORCALogic"/>) and moves
/// it, in a parallel job. Call <see cref="InitAgentSize"/> once and <see cref="Clear"/> (or set a
/// positive <see cref="timeStep"/>) before the first step; then each frame set the preferred
/// velocities, call <see cref="DoStep"/> and read the positions. Every operation runs on the main
/// thread; <see cref="DoStep"/> returns when the job is done. Agents are never removed.
/// </summary>
public sealed class RVOSystem
{
    private static readonly RVOSystem m_Instance = new();

    /// <summary>The agent slots; slot i holds the agent with id i. Created by <see cref="InitAgentSize"/>.</summary>
    public NativeArray<Agent> agents;

    /// <summary>Time in which overlapping agents are to be pushed apart; 0 until <see cref="Clear"/> sets 0.1.</summary>
    public float timeStep;

    private bool m_IsInitAgentSize;
    private int m_AddAgentIndex;
    private bool m_IsSetDefaultAgent;
    private Agent m_DefaultAgent;
    private AgentGrid m_Grid;
    private bool m_ReportedSkippedStep;

    private RVOSystem()
    {
    }

    public static RVOSystem Instance => m_Instance;

    /// <summary>On the first call only, creates <paramref name="num"/> empty slots; later calls do nothing.</summary>
    public void InitAgentSize(int num)
    {
        if (m_IsInitAgentSize)
            return;
        agents = new NativeArray<Agent>(num, Allocator.Persistent);
        m_IsInitAgentSize = true;
    }

    /// <summary>Sets the parameters that <see cref="AddAgent(Vector2)"/> gives new agents.</summary>
    public void SetDefaultAgent(float neighborDist, int maxNeighbors, float timeHorizon, float timeHorizonObst,
        float radius, float currentSpeed, float maxSpeed, Vector2 velocity)
    {
        m_DefaultAgent = NewAgent(neighborDist, maxNeighbors, timeHorizon, timeHorizonObst, radius, currentSpeed, maxSpeed, velocity);
        m_IsSetDefaultAgent = true;
    }

    /// <summary>
    /// Adds an agent with the default parameters at <paramref name="position"/> and returns its id, or
    /// -1 with an error line when no default agent is set or every slot is taken.
    /// </summary>
    public int AddAgent(Vector2 position)
    {
        if (!m_IsSetDefaultAgent)
        {
            Log.Error("RVOSystem Error : no default agent is set, call SetDefaultAgent first");
            return -1;
        }
        return Fill(m_DefaultAgent, position);
    }

    /// <summary>Adds an agent with the given parameters and returns its id, or -1 with an error line when every slot is taken.</summary>
    public int AddAgent(Vector2 position, float neighborDist, int maxNeighbors, float timeHorizon, float timeHorizonObst,
        float radius, float currentSpeed, float maxSpeed, Vector2 velocity)
    {
        return Fill(NewAgent(neighborDist, maxNeighbors, timeHorizon, timeHorizonObst, radius, currentSpeed, maxSpeed, velocity), position);
    }

    private static Agent NewAgent(float neighborDist, int maxNeighbors, float timeHorizon, float timeHorizonObst,
        float radius, float currentSpeed, float maxSpeed, Vector2 velocity) => new Agent
        {
            neighborDist = neighborDist,
            maxNeighbors = maxNeighbors,
            timeHorizon = timeHorizon,
            timeHorizonObst = timeHorizonObst,
            radius = radius,
            currentSpeed = currentSpeed,
            maxSpeed = maxSpeed,
            velocity = velocity,
        };

    /// <summary>Forgets the default agent and sets <see cref="timeStep"/> to 0.1; the agents stay.</summary>
    public void Clear()
    {
        m_IsSetDefaultAgent = false;
        timeStep = 0.1f;
    }

    public Vector2 GetAgentPosition(int agentId) => agents[agentId].position;

    public Vector2 GetAgentPrefVelocity(int agentId) => agents[agentId].prefVelocity;

    public void SetAgentPrefVelocity(int agentNo, Vector2 velocity) => agents[agentNo].prefVelocity = velocity;

    /// <summary>
    /// Computes the new velocity of every agent from the state before the step, then moves every agent by
    /// it times the frame's delta time times its <c>currentSpeed</c>; returns when all are done. A
    /// <see cref="timeStep"/> or an agent's <c>timeHorizon</c> that is not positive would leave the
    /// agents without avoidance: the step is then skipped, with one error line until a step runs again.
    /// </summary>
    /// <remarks>
    /// The order of a step: one pass over the agents on this thread checks them and copies what the
    /// neighbour search reads into the grid (<see cref="CanStep"/>, <see cref="AgentGrid.Sort"/>); then
    /// one parallel job computes each agent's velocity from that copy and moves the agent right away.
    /// Since every agent sees the others only through the copy, taken before any has moved, this gives
    /// the same agents, bit for bit, as computing every velocity first and moving every agent after.
    /// </remarks>
    public void DoStep()
    {
        if (!agents.IsCreated || !CanStep())
            return;
        m_Grid.Sort();
        var step = new ComputeNeighborsAndVelocity
        {
            agents = agents,
            timeStep = timeStep,
            deltaTime = World.Current.Time.DeltaTime,
            grid = m_Grid,
        };
        JobScheduler.ScheduleParallelFor(step, agents.Length, 1).Complete();
    }

    /// <summary>Tests only: releases the agent array and puts the one instance back to its state after construction.</summary>
    internal static void ResetForTests()
    {
        RVOSystem system = m_Instance;
        if (system.agents.IsCreated)
        {
            system.agents.Dispose();
        }
        system.m_Grid.Dispose();
        system.timeStep = 0f;
        system.m_IsInitAgentSize = false;
        system.m_AddAgentIndex = 0;
        system.m_IsSetDefaultAgent = false;
        system.m_DefaultAgent = default;
        system.m_ReportedSkippedStep = false;
    }

    private int Fill(Agent parameters, Vector2 position)
    {
        if (m_AddAgentIndex >= agents.Length)
        {
            Log.Error($"RVOSystem Error : no free agent slot, all {agents.Length} are taken");
            return -1;
        }
        int id = m_AddAgentIndex;
        parameters.isAvailable = 1;
        parameters.id = id;
        parameters.position = position;
        parameters.prefVelocity = Vector2.Zero;
        parameters.newVelocity = Vector2.Zero;
        agents[id] = parameters;
        m_AddAgentIndex++;
        return id;
    }

    /// <summary>
    /// Whether the step can run. The same pass over the agents copies them for the grid, so that each
    /// record is read once per step on this thread.
    /// </summary>
    private bool CanStep()
    {
        string? problem = null;
        if (!(timeStep > 0f))
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"timeStep is {timeStep}, not positive; call Clear or set timeStep");
        }
        else
        {
            ReadOnlySpan<Agent> all = agents.AsSpan();
            m_Grid.BeginStaging(all.Length);
            for (int slot = 0; slot < all.Length; slot++)
            {
                ref readonly Agent agent = ref all[slot];
                if (agent.isAvailable == 1 && !(agent.timeHorizon > 0f))
                {
                    problem = string.Create(CultureInfo.InvariantCulture, $"agent {agent.id} has timeHorizon {agent.timeHorizon}, not positive");
                    break;
                }
                m_Grid.Stage(agent, slot);
            }
        }
        if (problem is null)
        {
            m_ReportedSkippedStep = false;
            return true;
        }
        if (!m_ReportedSkippedStep)
            Log.Error($"RVOSystem Error : {problem}; the step is skipped");
        m_ReportedSkippedStep = true;
        return false;
    }
}
