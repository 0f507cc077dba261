using System.Numerics;
using System.Runtime.InteropServices;
using Brambleway.Engine;
using Brambleway.Engine.Logging;
using Olvane.RVO;

namespace Olvane.Tests.RVOKit;

/// <summary>Base of crowd tests: a fresh host and a fresh <see cref="RVOSystem"/>, frames stepped by hand.</summary>
public abstract class RVOKitTest : IDisposable
{
    protected const float TimeStep = 0.1f;

    protected RVOKitTest()
    {
        World = EngineTestState.Reset();
        RVOSystem.ResetForTests();
        Log.AddSink(Captured);
    }

    protected World World { get; }

    protected CaptureLogSink Captured { get; } = new();

    protected static RVOSystem Rvo => RVOSystem.Instance;

    /// <summary>A system with <paramref name="slots"/> slots and the time step set by <see cref="RVOSystem.Clear"/>.</summary>
    protected static RVOSystem NewSystem(int slots)
    {
        Rvo.InitAgentSize(slots);
        Rvo.Clear();
        return Rvo;
    }

    protected static int Add(Vector2 position, Vector2 prefVelocity = default, Vector2 velocity = default,
        float radius = 0.5f, float maxSpeed = 2f, int maxNeighbors = 10, float neighborDist = 15f,
        float timeHorizon = 2f, float currentSpeed = 1f)
    {
        int id = Rvo.AddAgent(position, neighborDist, maxNeighbors, timeHorizon, 0f, radius, currentSpeed, maxSpeed, velocity);
        if (id >= 0)
            Rvo.SetAgentPrefVelocity(id, prefVelocity);
        return id;
    }

    /// <summary>Adds every record of <paramref name="crowd"/> in order, with its parameters and preferred velocity.</summary>
    protected static void AddAll(IEnumerable<Agent> crowd)
    {
        foreach (Agent a in crowd)
        {
            Add(a.position, a.prefVelocity, a.velocity, a.radius, a.maxSpeed, a.maxNeighbors, a.neighborDist,
                a.timeHorizon, a.currentSpeed);
        }
    }

    /// <summary>One frame of <paramref name="dt"/> seconds followed by one avoidance step.</summary>
    protected void Step(float dt = TimeStep, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(dt);
            Rvo.DoStep();
        }
    }

    protected static Agent AgentAt(int id) => Rvo.agents[id];

    protected static void AssertBitIdentical(ReadOnlySpan<Agent> expected, ReadOnlySpan<Agent> actual) =>
        Assert.True(MemoryMarshal.AsBytes(expected).SequenceEqual(MemoryMarshal.AsBytes(actual)),
            "the agent records differ in at least one bit");

    public virtual void Dispose()
    {
        Log.RemoveSink(Captured);
        RVOSystem.ResetForTests();
        GC.SuppressFinalize(this);
    }
}
