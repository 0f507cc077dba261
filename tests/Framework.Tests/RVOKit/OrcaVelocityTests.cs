/*
 * Checks the velocities that avoidance steps give to agents near each other, through the public
 * calls of RVOSystem. Small set-ups with known answers come first: ignored neighbours, an
 * overlapping pair and a head-on pair. Larger crowds then check rules that must hold at every
 * step, such as the speed limit, the minimum gap and mirror symmetry. The last test runs one crowd
 * twice through Run, in two slot orders, and needs a reset of the system between the runs.
 */
using System.Numerics;
using Brambleway.Engine.Collections;
using Olvane.RVO;

namespace Olvane.Tests.RVOKit;

public class OrcaVelocityTests : RVOKitTest
{
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Without_neighbours_an_agent_ignores_the_others(int maxNeighbors)
    {
        NewSystem(2);
        // The other agent already touches this one and walks towards it, yet only the speed limit
        // may act: 3 is cut to 2.
        int a = Add(new Vector2(0, 0), new Vector2(3, 0), maxSpeed: 2f, maxNeighbors: maxNeighbors);
        Add(new Vector2(1, 0), new Vector2(-1, 0));

        Step();

        Assert.Equal(new Vector2(2, 0), AgentAt(a).velocity);
    }

    /// <summary>
    /// The radii add up to 1 and the centres are 0.8 apart, an overlap of 0.2. Each agent takes
    /// half of it within one time step of 0.1, hence speed 1, which stays below the limit of 2.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(135f)]
    public void Two_agents_at_rest_overlapping_by_o_move_apart_at_o_over_twice_the_time_step(float degrees)
    {
        NewSystem(2);
        float angle = degrees * MathF.PI / 180f;
        var axis = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        int a = Add(Vector2.Zero);
        int b = Add(axis * 0.8f);

        Step();

        // Overlap 0.2 with a time step of 0.1: speed 1, straight away from the other.
        AssertClose(-axis, AgentAt(a).velocity);
        AssertClose(axis, AgentAt(b).velocity);
    }

    [Fact]
    public void Head_on_agents_each_veer_to_their_own_right()
    {
        NewSystem(2);
        // The gap of 9 between the discs closes at speed 2, so contact is 4.5 seconds away. The
        // default horizon of 2 would not reach that far; 10 does.
        int east = Add(new Vector2(-5, 0), new Vector2(1, 0), new Vector2(1, 0), timeHorizon: 10f);
        int west = Add(new Vector2(5, 0), new Vector2(-1, 0), new Vector2(-1, 0), timeHorizon: 10f);

        Step();

        // Right of a walk towards +x is -y, and right of a walk towards -x is +y.
        Assert.True(AgentAt(east).velocity.Y < 0f);
        Assert.True(AgentAt(west).velocity.Y > 0f);
        Assert.Equal(-AgentAt(east).velocity, AgentAt(west).velocity);
    }

    [Theory]
    [InlineData(0.6f, 1)]
    [InlineData(1.5f, 2)]
    [InlineData(4f, 3)]
    public void The_speed_limit_holds_in_dense_random_crowds(float areaPerAgent, int seed)
    {
        Agent[] crowd = Crowds.Random(300, areaPerAgent, seed, maxSpeed: 1.5f);
        // Preferred speeds go from 1 to 3, twice the limit of 1.5, so the limit has to act. The
        // ref loop variable is what makes the change reach the array.
        foreach (ref Agent agent in crowd.AsSpan())
            agent.prefVelocity *= 3f;
        NewSystem(crowd.Length);
        AddAll(crowd);
        // Taken before the first step, so the check at the end sees only what the steps leave
        // allocated.
        long scratchBefore = NativeHeap.LiveCount(Allocator.TempJob);

        for (int step = 0; step < 20; step++)
        {
            Step();
            // The margin of one part in 100,000 allows for rounding: speeds up to 1.500015 pass.
            Assert.All(Rvo.agents.ToArray(), agent => Assert.True(RVOMath.Abs(agent.velocity) <= 1.5f * (1f + 1e-5f),
                $"agent {agent.id} moves at {RVOMath.Abs(agent.velocity)}"));
        }
        // Crowds this dense need the fallback program too; its scratch is released like the agents' lists.
        Assert.Equal(scratchBefore, NativeHeap.LiveCount(Allocator.TempJob));
    }

    [Theory]
    [InlineData(12, 8f)]
    [InlineData(30, 15f)]
    public void Agents_on_a_circle_reach_nearly_opposite_goals_without_overlapping(int count, float circleRadius)
    {
        const float radius = 0.5f, speed = 1f, tolerance = 0.05f;
        NewSystem(count);
        var goals = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            float angle = 2f * MathF.PI * i / count;
            // A small twist of each goal breaks the symmetry that would otherwise stall the crowd in the middle.
            float goalAngle = angle + MathF.PI + 0.01f * (i % 3 + 1);
            Add(circleRadius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)), radius: radius, maxSpeed: speed,
                neighborDist: 10f, timeHorizon: 5f);
            goals[i] = circleRadius * new Vector2(MathF.Cos(goalAngle), MathF.Sin(goalAngle));
        }

        int steps = 0;
        // Three times the steps of a straight walk across the circle, about 480 for radius 8. It
        // ends the loop if the crowd gets stuck.
        int bound = (int)(2f * circleRadius / (speed * TimeStep) * 3f);
        while (!Enumerable.Range(0, count).All(i => Vector2.Distance(Rvo.GetAgentPosition(i), goals[i]) < 0.01f))
        {
            Assert.True(++steps <= bound, $"not every agent arrived within {bound} steps");
            for (int i = 0; i < count; i++)
            {
                Vector2 toGoal = goals[i] - Rvo.GetAgentPosition(i);
                float distance = toGoal.Length();
                // Within one step of the goal the agent asks for just the speed that lands on it:
                // 0.05 away means speed 0.5. This also avoids dividing by a distance of 0.
                Rvo.SetAgentPrefVelocity(i, distance > speed * TimeStep ? toGoal / distance * speed : toGoal / TimeStep);
            }
            Step();
            for (int i = 0; i < count; i++)
            {
                for (int j = i + 1; j < count; j++)
                {
                    float gap = Vector2.Distance(Rvo.GetAgentPosition(i), Rvo.GetAgentPosition(j));
                    // Centres may come as close as 0.95, which is two radii less the tolerance.
                    Assert.True(gap >= 2 * radius - tolerance, $"agents {i} and {j} overlap by {2 * radius - gap} at step {steps}");
                }
            }
        }
    }

    [Fact]
    public void A_point_symmetric_crowd_gets_exactly_negated_velocities()
    {
        var random = new Random(21);
        NewSystem(80);
        for (int pair = 0; pair < 40; pair++)
        {
            var position = new Vector2(random.NextSingle() * 20 - 10, random.NextSingle() * 20 - 10);
            var velocity = new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
            var preferred = new Vector2(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
            Add(position, preferred, velocity, maxSpeed: 1f);
            // Each mirror image directly follows its partner, so pair p holds ids 2p and 2p + 1,
            // which the checks below rely on.
            Add(-position, -preferred, -velocity, maxSpeed: 1f);
        }

        for (int step = 0; step < 10; step++)
        {
            Step();
            for (int pair = 0; pair < 40; pair++)
            {
                // Exact equality is possible because negating a float loses nothing, so mirrored
                // inputs round alike.
                Assert.Equal(-AgentAt(2 * pair).velocity, AgentAt(2 * pair + 1).velocity);
                Assert.Equal(-AgentAt(2 * pair).position, AgentAt(2 * pair + 1).position);
            }
        }
    }

    [Fact]
    public void Shuffling_the_slots_changes_no_bit_of_any_result_when_no_distances_tie()
    {
        Agent[] crowd = Crowds.Random(300, 2f, seed: 9);
        // The shared generator has no fixed seed, so each run tries another order.
        int[] order = Enumerable.Range(0, crowd.Length).OrderBy(_ => Random.Shared.Next()).ToArray();
        Agent[] inOrder = Run(crowd);
        // Without the reset, the second InitAgentSize would be ignored and the slots would still
        // be taken.
        RVOSystem.ResetForTests();
        Agent[] shuffled = Run(order.Select(i => crowd[i]).ToArray());

        for (int slot = 0; slot < order.Length; slot++)
        {
            // Slot s of the shuffled run started as crowd[order[s]], so its match is
            // inOrder[order[s]]. The id follows the slot and is the one field allowed to differ,
            // so it is overwritten in this copy.
            Agent expected = inOrder[order[slot]];
            expected.id = slot;
            AssertBitIdentical([expected], [shuffled[slot]]);
        }
    }

    private Agent[] Run(Agent[] crowd)
    {
        NewSystem(crowd.Length);
        AddAll(crowd);
        Step(frames: 10);
        // A copy, so the result outlives the reset before the next run.
        return Rvo.agents.ToArray();
    }

    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        // Allows for the rounding of sine and cosine in the expected axis.
        Assert.Equal(expected.X, actual.X, 1e-5f);
        Assert.Equal(expected.Y, actual.Y, 1e-5f);
    }
}
