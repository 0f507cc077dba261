/*
 * Times World.Step with 1,000 Ticker components in the scene against calling their three update
 * methods directly. Setup creates the objects through the engine and keeps the components in an
 * array, so both benchmarks work on the same instances. Results turns the two medians and the
 * allocated bytes into one row.
 */
using BenchmarkDotNet.Attributes;
using Brambleway.Benchmarks.Results;
using Brambleway.Engine;
using Brambleway.Engine.Scene;

namespace Brambleway.Benchmarks.Core;

/// <summary>
/// One warm frame of a world holding 1,000 ticking behaviours, against calling the same three methods
/// on the same objects from a plain array.
/// </summary>
[PageJob]
public class WorldStepBenchmarks : IReportedBenchmark
{
    private const int BEHAVIOURS = 1_000;
    private const float DT = 1f / 60f;

    private World m_World = null!;
    private Ticker[] m_Tickers = [];

    [GlobalSetup]
    public void Setup()
    {
        m_World = World.Create();
        m_Tickers = new Ticker[BEHAVIOURS];
        for (int i = 0; i < BEHAVIOURS; i++)
            m_Tickers[i] = new SceneObject("Ticker" + i).AddComponent<Ticker>();
        // Ten steps up front keep first-frame work out of the measurement.
        for (int i = 0; i < 10; i++)
            m_World.Step(DT);
    }

    [Benchmark]
    public void Step() => m_World.Step(DT);

    [Benchmark(Baseline = true)]
    public void PlainCalls()
    {
        Ticker[] tickers = m_Tickers;
        for (int i = 0; i < tickers.Length; i++)
            tickers[i].Tick();
    }

    public static IEnumerable<ResultRow> Results(BenchmarkFigures figures)
    {
        // Both medians are needed for the ratio, so if either is missing there is no row.
        if (figures.Median(nameof(Step)) is not { } step || figures.Median(nameof(PlainCalls)) is not { } plain)
            yield break;
        long bytes = figures.Allocated(nameof(Step)) ?? 0;
        yield return new ResultRow("Engine host", "World.Step with 1,000 behaviours (fixed, per-frame and late update)",
            Figures.Time(step) + ", " + Figures.Bytes(bytes), "the three calls on each object from an array: " + Figures.Time(plain),
            step / plain, "0 B per frame", bytes == 0);
    }

    private sealed class Ticker : Behaviour
    {
        private float m_Total;

        /// <summary>
        /// The update methods are protected, so the plain loop reaches them through this method. It
        /// does not advance the world's time; the values read are those already set.
        /// </summary>
        public void Tick()
        {
            FixedUpdate();
            Update();
            LateUpdate();
        }

        protected override void FixedUpdate() => m_Total += World.Time.FixedDeltaTime;

        protected override void Update() => m_Total += World.Time.DeltaTime;

        /// <summary>
        /// Takes back what Update added, so that over a frame the total changes only by the fixed
        /// steps, apart from rounding.
        /// </summary>
        protected override void LateUpdate() => m_Total -= World.Time.DeltaTime;
    }
}
