/*
 * Times one RVOSystem step against the SlotScanStep reference on identical crowds and turns the
 * medians into result rows. BenchmarkDotNet calls Setup once for each pairing of Agents and
 * Threads, Restore before each iteration, and Cleanup at the end. Setup generates the crowd once
 * into m_Start; Restore copies it over the system's own agents and over m_ScanAgents, so neither
 * search sees what the other did. Results runs afterwards on the collected figures and touches
 * none of that state.
 */
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Brambleway.Benchmarks.Results;
using Brambleway.Engine;
using Brambleway.Engine.Collections;
using Brambleway.Engine.Jobs;
using Olvane.RVO;
using Olvane.Tests.RVOKit;

namespace Brambleway.Benchmarks.RVOKit;

/// <summary>
/// One avoidance step of an evenly spread walking crowd (maxNeighbors 10, neighborDist 15, one agent per
/// 4 square units), through the system's grid search and through the reference scan of every slot, on
/// 1 to 8 threads in all: the main thread, which works through the step's batches while it waits, and
/// one worker fewer. Every iteration starts from the same crowd; the set-up checks that both searches
/// give bit-identical agents.
/// </summary>
[Config(typeof(Config))]
public class RVOStepBenchmarks : IReportedBenchmark
{
    private const float FrameTime = 1f / 60f;

    private Agent[] m_Start = [];
    private SlotScanStep? m_Scan;
    private NativeArray<Agent> m_ScanAgents;

    [Params(2_500, 10_000)]
    public int Agents;

    [Params(1, 2, 4, 8)]
    public int Threads;

    /// <summary>
    /// The scheduler gets its thread count and the system is reset before Instance is taken and
    /// sized. One step of each search is then run from the same start, so a mismatch throws here
    /// before anything is timed.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        World world = EngineTestState.Reset();
        JobScheduler.ResetForTestsWithParallelThreads(Threads);
        RVOSystem.ResetForTests();
        RVOSystem system = RVOSystem.Instance;
        system.InitAgentSize(Agents);
        system.Clear();
        m_Start = Crowds.Random(Agents, 4f, seed: 1, maxNeighbors: 10, neighborDist: 15f);
        world.Step(FrameTime);
        m_Scan = new SlotScanStep(Agents);
        m_ScanAgents = new NativeArray<Agent>(Agents, Allocator.Persistent);

        Restore();
        system.DoStep();
        m_Scan.DoStep(m_ScanAgents, system.timeStep, FrameTime);
        // Comparing raw bytes is stricter than comparing floats: 0 and -0 count as different.
        // Differing lengths also fail, so the system must hold exactly Agents slots.
        if (!MemoryMarshal.AsBytes(system.agents.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(m_ScanAgents.AsSpan())))
            throw new InvalidOperationException("the grid search and the slot scan gave different agents");
    }

    /// <summary>
    /// Setup also calls this directly before its check. The copies throw if a destination is
    /// shorter than m_Start.
    /// </summary>
    [IterationSetup]
    public void Restore()
    {
        m_Start.CopyTo(RVOSystem.Instance.agents.AsSpan());
        m_Start.CopyTo(m_ScanAgents.AsSpan());
    }

    [Benchmark(Baseline = true)]
    public void DoStep() => RVOSystem.Instance.DoStep();

    [Benchmark]
    public void SlotScan() => m_Scan!.DoStep(m_ScanAgents, RVOSystem.Instance.timeStep, FrameTime);

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Scan?.Dispose();
        m_ScanAgents.Dispose();
        RVOSystem.ResetForTests();
    }

    /// <summary>
    /// Agent and thread counts here must be among the Params values; a lookup for a case that was
    /// not run gives null, and its row is silently left out.
    /// </summary>
    public static IEnumerable<ResultRow> Results(BenchmarkFigures figures)
    {
        double? Step(int agents, int threads) => figures.Median(nameof(DoStep), (nameof(Agents), agents), (nameof(Threads), threads));
        double? Scan(int agents, int threads) => figures.Median(nameof(SlotScan), (nameof(Agents), agents), (nameof(Threads), threads));
        foreach (int agents in new[] { 2_500, 10_000 })
        {
            if (Step(agents, 8) is not { } step || Scan(agents, 8) is not { } scan)
                continue;
            // Only the larger crowd has a goal. Figures are in nanoseconds, so 3e6 is 3 ms; the
            // smaller crowd gets an empty target and a null Met, which shows as reported only.
            bool limited = agents == 10_000;
            yield return new ResultRow("RVOKit", $"DoStep, {agents:N0} agents, 8 threads", Figures.Time(step),
                "literal slot scan, identical velocities: " + Figures.Time(scan), step / scan,
                limited ? "≤ 3 ms" : string.Empty, limited ? step <= 3e6 : null);
        }
        if (Step(2_500, 8) is { } small && Step(10_000, 8) is { } large)
        {
            // Four times the agents at a cost linear in their number would give 4, so 4.5 leaves
            // little room above that: 0.5 ms growing to 2.2 ms is 4.4 and passes.
            double growth = large / small;
            yield return new ResultRow("RVOKit", "DoStep growth from 2,500 to 10,000 agents, 8 threads", Figures.Ratio(growth),
                "literal slot scan: " + (Scan(2_500, 8) is { } a && Scan(10_000, 8) is { } b ? Figures.Ratio(b / a) : "—"), null,
                "≤ 4.5×", growth <= 4.5);
        }
        foreach (int threads in new[] { 2, 4, 8 })
        {
            // The ratio is time over single-thread time, so lower is better: 8 ms alone and 2 ms
            // on four threads gives 0.25.
            if (Step(10_000, threads) is { } many && Step(10_000, 1) is { } one)
                yield return new ResultRow("RVOKit", $"DoStep, 10,000 agents, {threads} threads", Figures.Time(many),
                    "the same step on the main thread alone: " + Figures.Time(one), many / one, string.Empty, null);
        }
    }

    /// <summary>
    /// Restore runs once per iteration, not per call, so the sixteenth call of an iteration starts
    /// from a crowd already fifteen steps on.
    /// </summary>
    private sealed class Config : ManualConfig
    {
        public Config()
        {
            // The crowd moves on while an iteration runs; a few invocations keep that drift negligible.
            AddJob(Job.Default.WithInvocationCount(16).WithUnrollFactor(1).WithWarmupCount(3).WithIterationCount(15));
            AddDiagnoser(BenchmarkDotNet.Diagnosers.MemoryDiagnoser.Default);
        }
    }
}
