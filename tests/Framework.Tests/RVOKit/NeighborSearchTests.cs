/*
 * Checks the grid-based neighbour search against a plain scan over every slot, first search by
 * search, then through whole simulation steps. GridNeighbors and ScanNeighbors run the two
 * searches on the same Agent array, and the tests compare ids, order and distances.
 * StepAlongsideTheSlotScan copies one crowd into the system and into a reference array, advances
 * both and compares their bytes after each step. Both copies must start equal and receive the same
 * changes, or the comparison means nothing.
 */
using System.Numerics;
using Brambleway.Engine.Collections;
using Olvane.RVO;

namespace Olvane.Tests.RVOKit;

/// <summary>The grid search must keep exactly the neighbours, order and ties of the scan over every slot.</summary>
public class NeighborSearchTests : RVOKitTest
{
    /// <summary>
    /// In the first row slots 2 and 1 fill the list of two, so slot 3, tied with slot 1 at 4, is
    /// left out. In the fourth row the range is 2² = 4, and slot 1 at exactly 4 fails the strict
    /// comparison.
    /// </summary>
    [Theory]
    // Squared distances of the candidates in slot order (slots 1, 2, ...), maxNeighbors, neighborDist, expected slots.
    [InlineData(new[] { 4f, 1f, 4f }, 2, 10f, new[] { 2, 1 })]
    [InlineData(new[] { 4f, 1f, 4f }, 3, 10f, new[] { 2, 1, 3 })]
    [InlineData(new[] { 9f, 1f, 4f, 1f }, 2, 10f, new[] { 2, 4 })]
    [InlineData(new[] { 4f, 1f }, 5, 2f, new[] { 2 })]
    [InlineData(new[] { 1f, 1f }, 0, 10f, new int[0])]
    public void Neighbours_are_the_nearest_strictly_in_range_with_ties_in_slot_order(float[] distSq, int maxNeighbors,
        float neighborDist, int[] expected)
    {
        var agents = new Agent[distSq.Length + 1];
        agents[0] = Crowds.New(0, Vector2.Zero, maxNeighbors: maxNeighbors, neighborDist: neighborDist);
        for (int i = 0; i < distSq.Length; i++)
        {
            // Alternate axes and sides so that equal distances lie in different grid cells.
            float d = MathF.Sqrt(distSq[i]);
            // The squared distances in the rows are perfect squares, so the root and its square
            // are exact and ties stay true ties; a value such as 2 would be rounded.
            Vector2 position = (i % 4) switch { 0 => new(d, 0), 1 => new(0, d), 2 => new(-d, 0), _ => new(0, -d) };
            agents[i + 1] = Crowds.New(i + 1, position);
        }

        Assert.Equal(expected, GridNeighbors(agents, 0).Select(n => n.Id));
        Assert.Equal(expected, Ids(ScanNeighbors(agents, 0)));
    }

    public static TheoryData<string> Scenarios => new(ScenarioNames);

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void The_grid_finds_the_same_neighbours_in_the_same_order_as_the_slot_scan(string scenario)
    {
        Agent[] agents = Scenario(scenario);
        for (int i = 0; i < agents.Length; i++)
        {
            if (agents[i].isAvailable != 1)
                continue;
            DistanceAgent[] expected = ScanNeighbors(agents, i);
            (float DistSq, int Id)[] actual = GridNeighbors(agents, i);
            Assert.Equal(Ids(expected), actual.Select(n => n.Id));
            // Ids alone could agree while a distance was rounded differently, so the distances are
            // compared exactly too.
            Assert.Equal(expected.Select(e => e.distance), actual.Select(n => n.DistSq));
        }
    }

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Steps_over_the_grid_are_bit_identical_to_steps_over_the_slot_scan(string scenario) =>
        StepAlongsideTheSlotScan(Scenario(scenario), 5, beforeStep: null);

    [Fact]
    public void A_long_run_of_a_crowded_scene_stays_bit_identical_to_the_slot_scan()
    {
        // Two agents per square unit walking every way: discs overlap, lists fill within a cell or two,
        // and the preferred velocities turn round twice so that the crowd keeps mixing.
        Agent[] agents = Crowds.Random(1_500, 2f, seed: 17, maxNeighbors: 10, neighborDist: 15f);
        StepAlongsideTheSlotScan(agents, 150, (step, referenceAgents) =>
        {
            // Turning before steps 50 and 100 splits the 150 steps into three legs of 50. Both
            // copies must be turned, and negation only flips sign bits, so it adds no rounding.
            if (step is not (50 or 100))
                return;
            for (int i = 0; i < agents.Length; i++)
            {
                Rvo.SetAgentPrefVelocity(i, -Rvo.GetAgentPrefVelocity(i));
                referenceAgents[i].prefVelocity = -referenceAgents[i].prefVelocity;
            }
        });
    }

    // Steps the system and the slot scan from the same agents, comparing every agent's bits after each step.
    private void StepAlongsideTheSlotScan(Agent[] agents, int steps, Action<int, NativeArray<Agent>>? beforeStep)
    {
        NewSystem(agents.Length);
        // The records are written straight into the slots, bypassing AddAgent, so empty slots and
        // odd values arrive exactly as the scenario made them.
        agents.CopyTo(Rvo.agents.AsSpan());
        using var reference = new SlotScanStep(agents.Length);
        var referenceAgents = new NativeArray<Agent>(agents.Length, Allocator.Persistent);
        try
        {
            agents.CopyTo(referenceAgents.AsSpan());
            for (int step = 0; step < steps; step++)
            {
                beforeStep?.Invoke(step, referenceAgents);
                Step();
                // Runs after Step because it reads the frame time of the world that Step has just
                // advanced.
                reference.DoStep(referenceAgents, TimeStep, World.Time.DeltaTime);
                AssertBitIdentical(referenceAgents.AsSpan(), Rvo.agents.AsSpan());
            }
        }
        finally
        {
            referenceAgents.Dispose();
        }
    }

    private static readonly string[] ScenarioNames =
        ["even crowd", "lattice ties", "cluster and far outliers", "all at one point", "on one line", "odd parameters",
            "spread of 1e-22"];

    /// <summary>Crowds that stress the grid: ties at equal and at exactly the search distance, uneven spread, odd values.</summary>
    private static Agent[] Scenario(string name)
    {
        // The seed comes from the name's length and first letter, so it is the same in every run,
        // which string.GetHashCode would not give. Only "odd parameters" draws from it, so
        // renaming that scenario changes its values.
        var random = new Random(name.Length * 31 + name[0]);
        switch (name)
        {
            case "even crowd":
                return Crowds.Random(500, 4f, seed: 3, neighborDist: 6f);
            case "lattice ties":
            {
                // Integer positions: many equal distances, and neighbours at exactly neighborDist; every third slot empty.
                var agents = new Agent[600];
                for (int i = 0; i < agents.Length; i++)
                {
                    if (i % 3 == 2)
                        continue;
                    agents[i] = Crowds.New(i, new Vector2(i % 20, i / 20), radius: 0.45f, maxNeighbors: 1 + i % 12,
                        neighborDist: 1 + i % 4);
                    agents[i].prefVelocity = new Vector2(1 - i % 3, i % 2);
                }
                return agents;
            }
            case "cluster and far outliers":
            {
                Agent[] agents = Crowds.Random(300, 0.5f, seed: 5, neighborDist: 4f);
                // Agents 17 and 19 are 1 apart, so the search must still pair them a million units
                // from the cluster.
                agents[17].position = new Vector2(1e6f, 3f);
                agents[18].position = new Vector2(-1e6f, -2e5f);
                agents[19].position = new Vector2(1e6f, 4f);
                return agents;
            }
            case "all at one point":
                // Every distance is 0, so slot order alone decides which agents fill the lists of
                // 1 to 7.
                return Enumerable.Range(0, 40).Select(i => Crowds.New(i, new Vector2(3, 3), maxNeighbors: 1 + i % 7)).ToArray();
            case "on one line":
                // The third agent on either side is at 3 · 0.75 = 2.25, exactly the search
                // distance and exact in a float, so the strict comparison drops it.
                return Enumerable.Range(0, 200).Select(i => Crowds.New(i, new Vector2(i * 0.75f, 0), neighborDist: 2.25f)).ToArray();
            case "odd parameters":
            {
                Agent[] agents = Crowds.Random(200, 3f, seed: 11);
                // Once squared, float.MaxValue becomes infinity, -3 acts as 3 and 1e-30 underflows
                // to 0; a range of NaN or 0 lets no distance pass a strict comparison.
                float[] dists = [float.PositiveInfinity, float.MaxValue, float.NaN, 0f, -3f, 1e-30f];
                for (int i = 0; i < agents.Length; i += 5)
                {
                    agents[i].neighborDist = dists[random.Next(dists.Length)];
                    agents[i].maxNeighbors = random.Next(-1, 250);
                }
                // Slots 3, 8 and 13 are not multiples of 5, so they keep their ordinary
                // parameters. A NaN distance fails the strict comparison, and an infinite one is
                // not below even an infinite range.
                agents[3].position = new Vector2(float.NaN, 1);
                agents[8].position = new Vector2(float.PositiveInfinity, 1);
                agents[13].position = agents[14].position;
                agents[13].velocity = agents[14].velocity;
                return agents;
            }
            case "spread of 1e-22":
            {
                // Squared distances around 1e-44 are subnormal: they keep a few bits or round to 0.
                Agent[] agents = Crowds.Random(300, 4f, seed: 13);
                // Agent is a struct, so the loop variable must be a ref for the scaling to reach
                // the array.
                foreach (ref Agent agent in agents.AsSpan())
                    agent.position *= 1e-22f / MathF.Sqrt(300 * 4f);
                return agents;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(name), name, "unknown scenario");
        }
    }

    private static (float DistSq, int Id)[] GridNeighbors(Agent[] agents, int slot)
    {
        var grid = new AgentGrid();
        try
        {
            grid.Build(agents);
            return ORCALogic.FindNeighbors(agents[slot], grid);
        }
        finally
        {
            grid.Dispose();
        }
    }

    private static DistanceAgent[] ScanNeighbors(Agent[] agents, int slot)
    {
        var data = new AgentContainerData(1, Allocator.TempJob);
        try
        {
            SlotScanStep.ComputeNeighbors(agents[slot], agents, data);
            // ToArray copies the list before the finally block releases its memory.
            return data.agentNeighbors.ToArray();
        }
        finally
        {
            data.Dispose();
        }
    }

    private static int[] Ids(DistanceAgent[] neighbors) => neighbors.Select(n => n.agent.id).ToArray();
}
