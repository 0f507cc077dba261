using BenchmarkDotNet.Attributes;
using Brambleway.Engine;
using Olvane;

namespace Brambleway.Benchmarks.ActionKit;

/// <summary>
/// Starts 10,000 timelines of a delay and an event through the action manager and steps the world
/// until all have finished and gone back to their pools: two frames, the first waits, the second fires.
/// The three pools involved are allowed to keep all 10,000 idle timelines, so once warm a round makes
/// no new objects.
/// </summary>
[MemoryDiagnoser]
public class ActionManagerBenchmarks
{
    private const int TIMELINES = 10_000;
    private const float FRAME = 1f / 60f;

    private World m_World = null!;
    private Action m_OnEvent = null!;
    private int m_Fired;

    [GlobalSetup]
    public void Setup()
    {
        m_World = World.Create();
        ActionManager.Instance.Init();
        DefaultPool<SequenceContainer>.Instance.maxCount = TIMELINES;
        DefaultPool<DelayAction>.Instance.maxCount = TIMELINES;
        DefaultPool<EventAction>.Instance.maxCount = TIMELINES;
        m_OnEvent = () => m_Fired++;
        StartAndFinish();
        if (DefaultPool<SequenceContainer>.Instance.count != TIMELINES)
            throw new InvalidOperationException("the warm-up round did not return every timeline to its pool");
    }

    [Benchmark]
    public int StartAndFinish()
    {
        for (int i = 0; i < TIMELINES; i++)
            SequenceContainer.Allocate().Delay(1.5f * FRAME).Event(m_OnEvent).Start();
        m_World.Step(FRAME);
        m_World.Step(FRAME);
        return m_Fired;
    }
}
