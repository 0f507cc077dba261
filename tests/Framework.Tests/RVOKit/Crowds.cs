using System.Numerics;
using Olvane.RVO;

namespace Olvane.Tests.RVOKit;

/// <summary>
/// Agent records for tests and benchmarks: slot i holds id i. Random crowds come from a seeded
/// generator, so every run sees the same agents.
/// </summary>
internal static class Crowds
{
    /// <summary>
    /// <paramref name="count"/> agents spread evenly over a square of <paramref name="areaPerAgent"/>
    /// square units per agent, walking in random directions at speed 1.
    /// </summary>
    public static Agent[] Random(int count, float areaPerAgent, int seed, int maxNeighbors = 10, float neighborDist = 15f,
        float radius = 0.5f, float maxSpeed = 2f, float timeHorizon = 2f)
    {
        var random = new Random(seed);
        float side = MathF.Sqrt(count * areaPerAgent);
        var agents = new Agent[count];
        for (int i = 0; i < count; i++)
        {
            float angle = random.NextSingle() * 2f * MathF.PI;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            agents[i] = New(i, new Vector2(random.NextSingle() * side, random.NextSingle() * side), radius, maxSpeed,
                maxNeighbors, neighborDist, timeHorizon);
            agents[i].prefVelocity = direction;
            agents[i].velocity = direction * random.NextSingle();
        }
        return agents;
    }

    public static Agent New(int slot, Vector2 position, float radius = 0.5f, float maxSpeed = 2f, int maxNeighbors = 10,
        float neighborDist = 15f, float timeHorizon = 2f) => new()
        {
            isAvailable = 1,
            id = slot,
            radius = radius,
            maxNeighbors = maxNeighbors,
            currentSpeed = 1f,
            maxSpeed = maxSpeed,
            neighborDist = neighborDist,
            timeHorizon = timeHorizon,
            position = position,
        };
}
