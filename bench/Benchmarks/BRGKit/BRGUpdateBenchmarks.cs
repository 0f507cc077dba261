/*
 * Times BRGContainer.Update against a plain memory copy of equal size, once for each instance-data
 * binding. Setup leaves a filled group and two native buffers in the fields that the two benchmark
 * methods work on, and Cleanup releases them. Results then looks the medians up by method name and
 * binding, and makes one report row for each binding that has both figures.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Brambleway.Benchmarks.Results;
using Brambleway.Engine;
using Brambleway.Engine.Jobs;
using Brambleway.Engine.Rendering;
using Olvane.BRGKit;

namespace Brambleway.Benchmarks.BRGKit;

/// <summary>
/// Main-thread time of one Update (parallel packing straight into the GPU buffer) of a group of 100,000
/// instances, against a memcpy of the bytes it writes (both matrices and the animation vector of every
/// instance, 112 bytes each). The packing runs on 8 threads in all, the main thread and 7 workers: the
/// 8 cores the goal names.
/// </summary>
[PageJob]
public unsafe class BRGUpdateBenchmarks : IReportedBenchmark
{
    private const int INSTANCES = 100_000;
    private const int BYTES_PER_INSTANCE = 112;
    /// <summary>
    /// 100,000 × 112 = 11,200,000 bytes, the 11.2 MB written out by hand in Results; change that
    /// text along with either constant.
    /// </summary>
    private const nuint BYTES = (nuint)INSTANCES * BYTES_PER_INSTANCE;

    private BRGContainer m_Container = null!;
    private void* m_From;
    private void* m_To;

    [Params(InstanceDataBinding.RawBuffer, InstanceDataBinding.ConstantBufferWindows)]
    public InstanceDataBinding Binding { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        World.Create();
        JobScheduler.ResetForTestsWithParallelThreads(8);
        // Init is not given the binding, so it is reported to the platform before the group is
        // made.
        RenderPlatform.Report(Binding, RenderPlatform.DefaultMaxConstantBufferWindowSize);
        m_Container = new BRGContainer();
        m_Container.Init(InstanceGrid.Cube, new Material(Shader.DefaultInstanced), INSTANCES, false);
        foreach ((Vector3 position, Vector3 forward) in InstanceGrid.Placements(INSTANCES, 0.5f))
            m_Container.AddAgent(position, forward, Vector3.One);
        // One Update runs here so that work done only the first time stays out of the measured
        // calls.
        m_Container.Update();
        m_From = NativeMemory.AlignedAlloc(BYTES, 64);
        m_To = NativeMemory.AlignedAlloc(BYTES, 64);
        // Writing both buffers makes the system back their pages with memory now, so Memcpy does
        // not time page faults.
        NativeMemory.Fill(m_From, BYTES, 1);
        NativeMemory.Clear(m_To, BYTES);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Container.Shutdown();
        NativeMemory.AlignedFree(m_From);
        NativeMemory.AlignedFree(m_To);
    }

    [Benchmark]
    public void Update() => m_Container.Update();

    [Benchmark(Baseline = true)]
    public void Memcpy() => NativeMemory.Copy(m_From, m_To, BYTES);

    public static IEnumerable<ResultRow> Results(BenchmarkFigures figures)
    {
        foreach ((InstanceDataBinding binding, string what) in new[]
                 {
                     (InstanceDataBinding.RawBuffer, "raw buffer"),
                     (InstanceDataBinding.ConstantBufferWindows, "16 KiB constant-buffer windows"),
                 })
        {
            if (figures.Median(nameof(Update), (nameof(Binding), binding)) is not { } update
                || figures.Median(nameof(Memcpy), (nameof(Binding), binding)) is not { } copy)
                continue;
            long bytes = figures.Allocated(nameof(Update), (nameof(Binding), binding)) ?? 0;
            // Medians are in nanoseconds, so 1.5e6 is the 1.5 ms of the target.
            yield return new ResultRow("BRGKit", "Update (pack and upload) of 100,000 instances, " + what,
                Figures.Time(update) + ", " + Figures.Bytes(bytes), "memcpy of the same 11.2 MB: " + Figures.Time(copy), update / copy,
                "≤ 1.5 ms with 8 threads", update <= 1.5e6);
        }
    }
}
