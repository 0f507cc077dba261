using BenchmarkDotNet.Attributes;
using Brambleway.Benchmarks.Results;
using Brambleway.Engine;
using Olvane;

namespace Brambleway.Benchmarks.ActionKit;

/// <summary>
/// Starts 10,000 timelines of a delay and an event through the action manager and steps the world
/// until all have finished and gone back to their pools: two frames, the first waits, the second fires.
/// The three pools involved are allowed to keep all 10,000 idle timelines, so once warm a round makes
/// no new objects. The baseline does the same with a plain array of timers and callbacks.
/// </summary>
[PageJob]
public class ActionManagerBenchmarks : IReportedBenchmark
{
    private const int TIMELINES = 10_000;
    private const float FRAME = 1f / 60f;

    private World m_World = null!;
    private Action m_OnEvent = null!;
    private readonly (float Left, Action Callback)[] m_Timers = new (float, Action)[TIMELINES];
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

    [Benchmark(Baseline = true)]
    public int PlainTimers()
    {
        for (int i = 0; i < TIMELINES; i++)
            m_Timers[i] = (1.5f * FRAME, m_OnEvent);
        for (int frame = 0; frame < 2; frame++)
        {
            for (int i = 0; i < TIMELINES; i++)
            {
                ref (float Left, Action Callback) timer = ref m_Timers[i];
                timer.Left -= FRAME;
                if (timer.Left <= 0f)
                    timer.Callback();
            }
        }
        return m_Fired;
    }

    public static IEnumerable<ResultRow> Results(BenchmarkFigures figures)
    {
        if (figures.Median(nameof(StartAndFinish)) is not { } actions || figures.Median(nameof(PlainTimers)) is not { } plain)
            yield break;
        long bytes = figures.Allocated(nameof(StartAndFinish)) ?? 0;
        yield return new ResultRow("ActionKit", "Start and finish 10,000 timelines (delay + event) over two frames",
            Figures.Time(actions) + ", " + Figures.Bytes(bytes), "a plain array of 10,000 timers and callbacks: " + Figures.Time(plain),
            actions / plain, "0 B once the pools are warm", bytes == 0);
    }
}
