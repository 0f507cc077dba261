/*
 * Times EventManager broadcasts against calling the same delegates from an array. Setup registers
 * every delegate under one key and also keeps it in the array, so both sides end in the same
 * OnEvent calls. Results writes one row for each broadcast form, both measured against the one
 * plain loop.
 */
using BenchmarkDotNet.Attributes;
using Brambleway.Benchmarks.Results;
using Brambleway.Engine;
using Olvane;

namespace Brambleway.Benchmarks.Core;

/// <summary>A broadcast to 1,000 handlers of one key, with stored and with given arguments, against a plain loop over the same handlers.</summary>
[PageJob]
public class EventBenchmarks : IReportedBenchmark
{
    private const int HANDLERS = 1_000;
    private const int KEY = 1;

    /// <summary>
    /// Made once, number boxed, so that passing arguments adds no allocation to the measured call.
    /// </summary>
    private readonly object?[] m_Arguments = [1, "two"];
    private Action<object?[]?>[] m_Handlers = [];
    private EventManager m_Bus = null!;
    private int m_Calls;

    [GlobalSetup]
    public void Setup()
    {
        World.Create();
        m_Bus = EventManager.Instance;
        m_Bus.Init();
        m_Handlers = new Action<object?[]?>[HANDLERS];
        for (int i = 0; i < HANDLERS; i++)
        {
            // These delegates share one target and method and so compare equal; the bus must keep
            // each registration as its own entry for 1,000 calls to happen.
            m_Handlers[i] = OnEvent;
            m_Bus.RegisterEvent(KEY, m_Handlers[i]);
        }
    }

    [Benchmark(Baseline = true)]
    public void PlainDelegateLoop()
    {
        Action<object?[]?>[] handlers = m_Handlers;
        for (int i = 0; i < handlers.Length; i++)
            handlers[i](m_Arguments);
    }

    [Benchmark]
    public void Broadcast() => m_Bus.BroadcastEvent(KEY);

    [Benchmark]
    public void BroadcastWithArguments() => m_Bus.BroadcastEvent(KEY, param: m_Arguments);

    public static IEnumerable<ResultRow> Results(BenchmarkFigures figures)
    {
        // Without the baseline there is no ratio, so no rows at all; a missing broadcast figure
        // below drops just its own row.
        if (figures.Median(nameof(PlainDelegateLoop)) is not { } plain)
            yield break;
        foreach ((string method, string what) in new[] { (nameof(Broadcast), "Broadcast to 1,000 handlers"), (nameof(BroadcastWithArguments), "Broadcast to 1,000 handlers with given arguments") })
        {
            if (figures.Median(method) is not { } broadcast)
                continue;
            long bytes = figures.Allocated(method) ?? 0;
            yield return new ResultRow("EventKit", what, Figures.Time(broadcast) + ", " + Figures.Bytes(bytes),
                "plain loop over an Action<object[]>[]: " + Figures.Time(plain), broadcast / plain, "0 B", bytes == 0);
        }
    }

    private void OnEvent(object?[]? args) => m_Calls++;
}
