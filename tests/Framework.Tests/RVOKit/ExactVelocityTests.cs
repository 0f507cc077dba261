using System.Numerics;
using Brambleway.Engine.Collections;
using Olvane.RVO;

namespace Olvane.Tests.RVOKit;

/// <summary>
/// Exact new velocities, bit for bit, of small fixtures: the expected values come from
/// <see cref="OrcaModel"/> (the simplest ones are also easy to follow by hand), and each fixture sits on
/// a boundary of the rules (an equality in a comparison, lines parallel within or just outside the
/// tolerance, a line that is not a number) so that a departure from them changes the result. The
/// velocity of slot <c>self</c> is checked through the public literal computation and through a whole
/// step of the system.
/// </summary>
public class ExactVelocityTests : RVOKitTest
{
    private static Agent A(int id, float x, float y, float vx = 0, float vy = 0, float px = 0, float py = 0,
        float radius = 0.5f, float maxSpeed = 2f, int maxN = 10, float th = 2f)
    {
        Agent agent = Crowds.New(id, new Vector2(x, y), radius, maxSpeed, maxN, 15f, th);
        agent.velocity = new Vector2(vx, vy);
        agent.prefVelocity = new Vector2(px, py);
        return agent;
    }

    public static TheoryData<string, Agent[], int, float, float> Rows => new()
    {
        // Scaled by the reciprocal of the length, not divided by the length.
        { "lone agent over its speed", [A(0, 0, 0, px: 0.3f, py: 0.7f, maxSpeed: 0.5f)], 0, 0.19695966f, 0.45957252f },
        // |pref|² equals maxSpeed² exactly: kept as it is, not rescaled.
        { "lone agent exactly at its speed", [A(0, 0, 0, px: 0.1f, py: 0.2f, maxSpeed: 0.22360681f)], 0, 0.1f, 0.2f },
        // Overlap 0.2 with a time step of 0.1: speed 1 straight away from the other.
        { "at rest, overlapping along x", [A(0, 0, 0), A(1, 0.8f, 0)], 0, -1f, 0f },
        { "at rest, overlapping diagonally", [A(0, 0, 0), A(1, 0.5f, 0.6f)], 0, -0.700922f, -0.8411063f },
        { "at rest, overlapping diagonally, the other one", [A(0, 0, 0), A(1, 0.5f, 0.6f)], 1, 0.700922f, 0.8411063f },
        // Determinant 0 on the leg test: the right leg, so each veers to its own right.
        { "head-on, moving east", [A(0, -5, 0, 1, 0, 1, 0, th: 10), A(1, 5, 0, -1, 0, -1, 0, th: 10)], 0, 0.99f, -0.09949874f },
        { "head-on, moving west", [A(0, -5, 0, 1, 0, 1, 0, th: 10), A(1, 5, 0, -1, 0, -1, 0, th: 10)], 1, -0.99f, 0.09949874f },
        // Opposite parallel lines leave nothing: the third program, and the slot order decides the side.
        { "squeezed, left neighbour first", [A(0, 0, 0, px: 1, py: 0.5f), A(1, -0.9f, 0), A(2, 0.9f, 0)], 0, 0f, 2f },
        { "squeezed, right neighbour first", [A(0, 0, 0, px: 1, py: 0.5f), A(1, 0.9f, 0), A(2, -0.9f, 0)], 0, 0f, -2f },
        // The third program's point lies outside the speed circle and is brought back onto it.
        {
            "third program, back onto the speed circle",
            [A(0, 0.75f, 1f, 0f, 1f, -1f, 0f, radius: 0.25f, maxSpeed: 1f, maxN: 4, th: 1f), A(1, -1f, 1f, 1f, 0f, 1f, -2f, th: 1f),
                A(2, 0.75f, 1.25f, 1f, 0f, 0.5f, -2f, maxSpeed: 1f, maxN: 3)],
            0, 0.13125801f, -0.9913483f
        },
        // Same position and velocity: that neighbour's line is not a number and never counts.
        { "neighbour at the same position, same velocity", [A(0, 1, 1, 0.5f, 0, 1, 0), A(1, 1, 1, 0.5f, 0), A(2, 2, 1.2f, -0.5f, 0)], 0, 0.14792897f, -0.35502958f },
        { "neighbour at the same position, other velocity", [A(0, 1, 1, 0.5f, 0, 1, 0), A(1, 1, 1, -0.5f, 0)], 0, 2f, 0f },
        // An infinite radius gives a line with a finite direction and a point that is not a number: its
        // bound on the next line is not a number and must leave that bound as it is.
        {
            "neighbour of infinite radius",
            [A(0, 0, 0, px: 0, py: 2, maxSpeed: 1), A(1, 0, 0.5f, radius: float.PositiveInfinity), A(2, 1.25f, 1f)],
            0, -0.5003259f, 0.8658371f
        },
        // Two lines whose directions differ by a little more, and by a little less, than the parallel tolerance.
        {
            "nearly opposite lines, just outside the tolerance",
            [A(0, 0, 0, px: 0.053254128f, py: 0.18577671f), A(1, 0.82412946f, -0.03144765f), A(2, -0.7196424f, 0.027447686f)],
            0, 0.26123047f, -0.015625f
        },
        {
            "nearly opposite lines, just within the tolerance",
            [A(0, 0, 0, px: -1.0452427f, py: -1.8490233f), A(1, -0.74876976f, 0.5422687f), A(2, 0.7320883f, -0.53017765f)],
            0, -1.2144188f, -1.5890841f
        },
        // Discs exactly touching count as overlapping.
        {
            "touching, moving",
            [A(0, 0.3f, -0.5f, 0.5f, -1f, 0.5f, 2f, radius: 0.25f, maxN: 1), A(1, 0.6f, -0.1f, -0.5f, -1f, -0.5f, 2f, radius: 0.25f, maxN: 1)],
            0, -0.81803405f, -0.636068f
        },
        // On the edge of the cut-off circle: projected on a leg.
        {
            "on the cut-off circle's edge",
            [A(0, -0.25f, 0f, 0.5f, 1f, 1f, -1f, radius: 0.25f, maxN: 3), A(1, -0.25f, -1.25f, -1f, 0.5f, -0.5f, -1.5f, maxN: 3)],
            0, 1.0400001f, -0.9700001f
        },
        // A line that touches the speed circle in one point still has a feasible velocity.
        {
            "line tangent to the speed circle",
            [A(0, -0.5f, 0f, -1f, -0.5f, 0.5f, 0f, radius: 0.25f, maxSpeed: 1f, maxN: 3), A(1, 0f, -1f, -1f, 0f, 2f, 1f, radius: 0.25f, maxSpeed: 1f, maxN: 3, th: 1f)],
            0, -1f, 0f
        },
        // Parallel lines one on top of the other do not exclude each other.
        {
            "two lines on one another",
            [A(0, 0.75f, 0f, -1f, 0f, -2f, -2f, maxSpeed: 1f, maxN: 2), A(1, 0.25f, 1f, 0.5f, 0f, -2f, -1.5f, maxN: 2, th: 1f),
                A(2, -0.25f, -1f, 1f, 0f, -0.5f, -1f, maxSpeed: 1f, maxN: 1, th: 1f)],
            0, -1f, 0f
        },
        // The interval left on a line shrinks to a single point, which is still a velocity.
        {
            "interval shrunk to a point",
            [A(0, 1.5f, 0.25f, 1f, 0f, 1f, 2f, maxSpeed: 1f, maxN: 2), A(1, 0.5f, 1.25f, 1f, -1f, -1f, -1.5f, maxN: 3),
                A(2, 1.25f, -1f, 0f, 0.5f, -2f, -2f, maxSpeed: 1f, maxN: 2, th: 1f)],
            0, 1f, 0f
        },
        // The preferred velocity lies exactly on a line: not violated, kept.
        {
            "preferred velocity on a line",
            [A(0, 0.4f, 0f, -0.5f, -1f, -2f, -1.5f, radius: 0.25f, maxSpeed: 1f, maxN: 1), A(1, -0.3f, 0f, -1f, -1f, 1f, -0.5f, radius: 0.25f, maxN: 2, th: 1f)],
            0, -0.8f, -0.6f
        },
        // In the third program a line violated by exactly the current distance is not taken again.
        {
            "third program, a tie in the violation",
            [A(0, 0f, 0.2f, -0.5f, 0f, -1.5f, -0.5f, maxSpeed: 1f, maxN: 4), A(1, 0.5f, 0.1f, 0.5f, 1f, 1f, -1.5f, radius: 0.25f, maxN: 2, th: 1f),
                A(2, -0.1f, -0.5f, 0.5f, 0f, -0.5f, -1.5f, radius: 0.25f, maxN: 2)],
            0, -1f, 0f
        },
        // A candidate at exactly the farthest distance of a full list does not enter.
        {
            "candidate at the shrunk range",
            [A(0, 1f, -0.5f, -1f, 0.5f, 1f, 0.5f, maxSpeed: 1f, maxN: 1), A(1, 0.5f, 1f, 0f, -0.5f, 2f, 1f, radius: 0.25f, maxN: 3, th: 1f),
                A(2, -0.5f, -1f, -1f, 0f, 1f, 0.5f, maxSpeed: 1f, maxN: 3, th: 1f)],
            0, 0.046291113f, -0.51387346f
        },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_new_velocity_is_exactly_the_one_the_rules_give(string fixture, Agent[] agents, int self, float x, float y)
    {
        var expected = new Vector2(x, y);
        AssertBits(expected, OrcaModel.NewVelocity(agents, self, TimeStep), "the model, " + fixture);

        var array = new NativeArray<Agent>(agents.Length, Allocator.Persistent);
        var data = new AgentContainerData(1, Allocator.TempJob);
        try
        {
            agents.CopyTo(array.AsSpan());
            Agent result = ORCALogic.GetNewVelocity(agents[self], array, data, TimeStep);
            AssertBits(expected, result.newVelocity, fixture);
            Agent unchanged = result;
            unchanged.newVelocity = agents[self].newVelocity;
            AssertBitIdentical([agents[self]], [unchanged]);
            Assert.Equal(OrcaModel.Neighbours(agents[self], agents).Select(static n => n.id),
                data.agentNeighbors.ToArray().Select(static n => n.agent.id));
        }
        finally
        {
            data.Dispose();
            array.Dispose();
        }

        NewSystem(agents.Length);
        agents.CopyTo(Rvo.agents.AsSpan());
        Step();
        AssertBits(expected, AgentAt(self).velocity, "a step of the system, " + fixture);
    }

    private static void AssertBits(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(BitConverter.SingleToInt32Bits(expected.X) == BitConverter.SingleToInt32Bits(actual.X)
            && BitConverter.SingleToInt32Bits(expected.Y) == BitConverter.SingleToInt32Bits(actual.Y),
            $"{what}: expected ({expected.X:R}, {expected.Y:R}), got ({actual.X:R}, {actual.Y:R})");
}
