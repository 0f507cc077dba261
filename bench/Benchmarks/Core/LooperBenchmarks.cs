/*
 * Times Looper.OnUpdate over 10,000 registered callbacks against a loop over an array of the same
 * delegates. Setup fills both from one set of counters, so the difference between the two is the
 * looper's own cost per pass.
 */
using BenchmarkDotNet.Attributes;
using Brambleway.Benchmarks.Results;
using Olvane;

namespace Brambleway.Benchmarks.Core;

/// <summary>One looper pass over 10,000 callbacks against a plain loop over the same delegates.</summary>
[PageJob]
public class LooperBenchmarks : IReportedBenchmark
{
    private const int CALLBACKS = 10_000;
    private const float DT = 1f / 60f;

    private readonly Looper m_Looper = new();
    private Action<float>[] m_Callbacks = [];

    [GlobalSetup]
    public void Setup()
    {
        m_Callbacks = new Action<float>[CALLBACKS];
        for (int i = 0; i < CALLBACKS; i++)
        {
            // One object per callback, so each call reaches its own memory, as separate
            // subscribers would.
            var counter = new Counter();
            m_Callbacks[i] = counter.Tick;
            m_Looper.Add(m_Callbacks[i]);
        }
    }

    [Benchmark(Baseline = true)]
    public void PlainArrayLoop()
    {
        Action<float>[] callbacks = m_Callbacks;
        for (int i = 0; i < callbacks.Length; i++)
            callbacks[i](DT);
    }

    [Benchmark]
    public void LooperPass() => m_Looper.OnUpdate(DT);

    public static IEnumerable<ResultRow> Results(BenchmarkFigures figures)
    {
        double? looper = figures.Median(nameof(LooperPass)), plain = figures.Median(nameof(PlainArrayLoop));
        long? bytes = figures.Allocated(nameof(LooperPass));
        if (looper is null || plain is null)
            yield break;
        double ratio = looper.Value / plain.Value;
        // The goal needs both parts: a ratio of exactly 1.5 still passes, but any allocated byte
        // fails. A missing allocation figure is printed as 0 yet also fails, since null does not
        // equal 0.
        yield return new ResultRow("LooperKit", "Looper pass over 10,000 callbacks",
            Figures.Time(looper.Value) + ", " + Figures.Bytes(bytes ?? 0), "plain loop over an Action<float>[]: " + Figures.Time(plain.Value),
            ratio, "≤ 1.5×, 0 B", ratio <= 1.5 && bytes == 0);
    }

    private sealed class Counter
    {
        private float m_Total;

        public void Tick(float dt) => m_Total += dt;
    }
}
