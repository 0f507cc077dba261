using BenchmarkDotNet.Attributes;
using Brambleway.Engine;
using Olvane;

namespace Brambleway.Benchmarks.Core;

/// <summary>A broadcast to 1,000 handlers of one key, with stored and with given arguments.</summary>
[MemoryDiagnoser]
public class EventBenchmarks
{
    private const int HANDLERS = 1_000;
    private const int KEY = 1;

    private readonly object?[] m_Arguments = [1, "two"];
    private EventManager m_Bus = null!;
    private int m_Calls;

    [GlobalSetup]
    public void Setup()
    {
        World.Create();
        m_Bus = EventManager.Instance;
        m_Bus.Init();
        for (int i = 0; i < HANDLERS; i++)
            m_Bus.RegisterEvent(KEY, OnEvent);
    }

    [Benchmark(Baseline = true)]
    public void Broadcast() => m_Bus.BroadcastEvent(KEY);

    [Benchmark]
    public void BroadcastWithArguments() => m_Bus.BroadcastEvent(KEY, param: m_Arguments);

    private void OnEvent(object?[]? args) => m_Calls++;
}
