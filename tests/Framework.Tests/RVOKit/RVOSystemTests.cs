/*
 * Tests the crowd system through its public calls: creating slots, adding agents, setting the time
 * step and stepping. Tests start with NewSystem from the base class, which makes the slots and
 * sets the time step, unless the setup itself is being tested. They then add agents, step by hand
 * and check positions, velocities and the captured error lines. The last test resets the system
 * and the job scheduler between runs to compare results across worker counts.
 */
using System.Globalization;
using System.Numerics;
using Brambleway.Engine.Logging;
using Olvane.RVO;

namespace Olvane.Tests.RVOKit;

public class RVOSystemTests : RVOKitTest
{
    private const string NoDefaultAgent = "RVOSystem Error : no default agent is set, call SetDefaultAgent first";

    [Fact]
    public void Only_the_first_InitAgentSize_creates_the_cleared_slots()
    {
        Rvo.InitAgentSize(100);
        Rvo.InitAgentSize(5);

        Assert.Equal(100, Rvo.agents.Length);
        Assert.All(Rvo.agents.ToArray(), agent => Assert.Equal(default, agent));
    }

    [Fact]
    public void AddAgent_needs_a_default_agent_and_hands_out_ids_in_order()
    {
        NewSystem(10);

        // The failed call must use up no id, which is why the next agent below still gets 0.
        Assert.Equal(-1, Rvo.AddAgent(Vector2.One));
        Assert.True(Captured.Contains(LogType.Error, NoDefaultAgent));
        Assert.Equal(default, AgentAt(0));

        Rvo.SetDefaultAgent(15f, 10, 2f, 3f, 0.5f, 1.5f, 2f, new Vector2(1, 0));
        Assert.Equal(0, Rvo.AddAgent(new Vector2(4, 5)));
        Assert.Equal(1, Rvo.AddAgent(new Vector2(6, 7)));

        Agent expected = new()
        {
            isAvailable = 1,
            id = 1,
            radius = 0.5f,
            maxNeighbors = 10,
            currentSpeed = 1.5f,
            maxSpeed = 2f,
            neighborDist = 15f,
            timeHorizon = 2f,
            timeHorizonObst = 3f,
            position = new Vector2(6, 7),
            velocity = new Vector2(1, 0),
        };
        Assert.Equal(expected, AgentAt(1));
    }

    [Fact]
    public void Clear_forgets_the_default_agent_but_keeps_the_agents_moving()
    {
        NewSystem(10);
        Rvo.SetDefaultAgent(15f, 10, 2f, 0f, 0.5f, 1f, 2f, Vector2.Zero);
        for (int i = 0; i < 3; i++)
            Rvo.AddAgent(new Vector2(i * 10, 0));
        Rvo.SetAgentPrefVelocity(2, new Vector2(1, 0));

        // Clear is called with agents present: the step still moves agent 2, the default is gone,
        // and the next id is 3 because the slots in use are still counted.
        Rvo.Clear();
        Step();

        Assert.Equal(TimeStep, Rvo.timeStep);
        Assert.True(Rvo.GetAgentPosition(2).X > 20f);
        Assert.Equal(-1, Rvo.AddAgent(Vector2.Zero));
        Rvo.SetDefaultAgent(15f, 10, 2f, 0f, 0.5f, 1f, 2f, Vector2.Zero);
        Assert.Equal(3, Rvo.AddAgent(new Vector2(50, 0)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AddAgent_beyond_the_capacity_returns_minus_one_and_writes_nothing(bool withDefault)
    {
        NewSystem(2);
        // The default is set in both cases, so the short AddAgent call fails for lack of a slot
        // and not of a default.
        Rvo.SetDefaultAgent(15f, 10, 2f, 0f, 0.5f, 1f, 2f, Vector2.Zero);
        Add(Vector2.Zero);
        Add(Vector2.One);
        Agent[] before = Rvo.agents.ToArray();

        int id = withDefault ? Rvo.AddAgent(new Vector2(9, 9)) : Add(new Vector2(9, 9));

        Assert.Equal(-1, id);
        Assert.True(Captured.Contains(LogType.Error, "RVOSystem Error : no free agent slot, all 2 are taken"));
        Assert.Equal(before, Rvo.agents.ToArray());
    }

    [Fact]
    public void A_step_before_the_time_step_is_set_is_skipped_with_one_error_line()
    {
        // NewSystem is avoided because its call to Clear would set the time step.
        Rvo.InitAgentSize(4);
        Add(new Vector2(0, 0), prefVelocity: new Vector2(1, 0));
        Add(new Vector2(0.5f, 0));

        Step(frames: 3);

        // Three frames give one line, so the error is not repeated while the time step stays
        // unset.
        Assert.Equal(["RVOSystem Error : timeStep is 0, not positive; call Clear or set timeStep; the step is skipped"],
            Captured.Messages(LogType.Error));
        Assert.Equal(Vector2.Zero, Rvo.GetAgentPosition(0));

        Rvo.Clear();
        Step();
        Assert.NotEqual(Vector2.Zero, Rvo.GetAgentPosition(0));
    }

    /// <summary>
    /// NaN is among the values because a check such as timeHorizon &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void An_agent_with_a_time_horizon_that_is_not_positive_stops_the_step(float timeHorizon)
    {
        NewSystem(4);
        Add(new Vector2(0, 0), prefVelocity: new Vector2(1, 0));
        Add(new Vector2(0.5f, 0), timeHorizon: timeHorizon);

        Step(frames: 2);

        // The invariant culture keeps the expected number text the same on every machine.
        Assert.Equal([string.Create(CultureInfo.InvariantCulture, $"RVOSystem Error : agent 1 has timeHorizon {timeHorizon}, not positive; the step is skipped")],
            Captured.Messages(LogType.Error));
        // Agent 0 is valid, yet it stays put: one bad agent stops the step for all.
        Assert.Equal(Vector2.Zero, Rvo.GetAgentPosition(0));
    }

    [Fact]
    public void A_step_before_InitAgentSize_does_nothing()
    {
        Step();

        Assert.False(Rvo.agents.IsCreated);
        Assert.Empty(Captured.Messages(LogType.Error));
    }

    [Fact]
    public void The_default_velocity_gives_way_to_the_computed_one_after_a_step()
    {
        NewSystem(1);
        Rvo.SetDefaultAgent(15f, 10, 2f, 0f, 0.5f, 1f, 2f, new Vector2(1, 1));
        // This overload takes no preferred velocity, so that stays zero and the lone agent gets
        // zero as its new velocity. The unchanged position shows that the move uses the new
        // velocity and not the default (1, 1).
        int id = Rvo.AddAgent(Vector2.Zero);

        Step();

        Assert.Equal(Vector2.Zero, AgentAt(id).velocity);
        Assert.Equal(Vector2.Zero, Rvo.GetAgentPosition(id));
    }

    /// <summary>
    /// In the second row (3, 4) has length 5 and is cut to 2, giving (1.2, 1.6); the move is
    /// velocity · current speed · frame time, 1.2 · 1 · 0.1 = 0.12. The first row's frame of 0.02
    /// shows that the frame time counts, not the time step of 0.1.
    /// </summary>
    [Theory]
    // Preferred velocity, max speed, current speed, frame time, expected velocity, expected move.
    [InlineData(1f, 0f, 1f, 2f, 0.02f, 1f, 0f, 0.04f, 0f)]
    [InlineData(3f, 4f, 2f, 1f, 0.1f, 1.2f, 1.6f, 0.12f, 0.16f)]
    [InlineData(0f, -6f, 3f, 0.5f, 0.1f, 0f, -3f, 0f, -0.15f)]
    public void A_lone_agent_walks_its_preferred_velocity_limited_to_its_max_speed(float prefX, float prefY, float maxSpeed,
        float currentSpeed, float dt, float velocityX, float velocityY, float moveX, float moveY)
    {
        NewSystem(1);
        int id = Add(new Vector2(10, 10), new Vector2(prefX, prefY), maxSpeed: maxSpeed, currentSpeed: currentSpeed);

        Step(dt);

        Vector2 velocity = AgentAt(id).velocity;
        Vector2 moved = Rvo.GetAgentPosition(id) - new Vector2(10, 10);
        Assert.Equal(velocityX, velocity.X, 1e-6f);
        Assert.Equal(velocityY, velocity.Y, 1e-6f);
        Assert.Equal(velocity, AgentAt(id).newVelocity);
        // Looser than for the velocity, because floats near 10 are about 1e-6 apart and the
        // subtraction exposes that rounding.
        Assert.Equal(moveX, moved.X, 1e-5f);
        Assert.Equal(moveY, moved.Y, 1e-5f);
    }

    [Fact]
    public void Empty_slots_neither_move_nor_affect_the_agents_in_use()
    {
        NewSystem(8);
        int id = Add(new Vector2(1, 1), new Vector2(1, 0));

        Step();

        Assert.Equal(new Vector2(1.1f, 1), Rvo.GetAgentPosition(id));
        Assert.All(Rvo.agents.ToArray()[1..], slot => Assert.Equal(default, slot));
    }

    [Fact]
    public void Results_are_bit_identical_whatever_the_number_of_worker_threads()
    {
        Agent[] crowd = Crowds.Random(400, 2f, seed: 7);
        Agent[]? first = null;
        foreach (int workers in new[] { 1, 2, 7 })
        {
            // InitAgentSize takes effect only once per system, so each run needs a fresh one;
            // otherwise the agents of the last run would stay in the slots.
            RVOSystem.ResetForTests();
            Brambleway.Engine.Jobs.JobScheduler.ResetForTests(parallelWorkers: workers);
            NewSystem(crowd.Length);
            AddAll(crowd);
            Step(frames: 10);
            Agent[] result = Rvo.agents.ToArray();
            if (first is null)
                first = result;
            else
                AssertBitIdentical(first, result);
        }
    }
}
