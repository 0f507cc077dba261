using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Brambleway.Benchmarks.Results;
using Brambleway.Engine;
using Brambleway.Engine.Assets;

namespace Brambleway.Benchmarks.ResKit;

/// <summary>
/// Main-thread time of one frame while an asynchronous read of a 50 MB bundle runs, and of the frame in
/// which that read completes (the bundle is registered and the request's callback runs), against a frame
/// of the same world with no read. The largest frame is the figure held against the 1 ms budget.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 3, iterationCount: 50, invocationCount: 1)]
[MaxColumn]
public class AsyncReadFrameBenchmarks : IReportedBenchmark
{
    private const float DT = 1f / 60f;

    private BundleFiles m_Files = null!;
    private World m_World = null!;
    private bool m_Arrived;

    [GlobalSetup]
    public void Setup()
    {
        m_Files = new BundleFiles("huge.assetpack", megabytes: 50);
        m_World = World.Create();
        ResourceManager.Instance.Init();
    }

    [GlobalCleanup]
    public void Cleanup() => m_Files.Dispose();

    [IterationSetup(Target = nameof(FrameWhileReading))]
    public void StartRead() => Start();

    [IterationSetup(Target = nameof(FrameThatCompletesRead))]
    public void StartReadAndWaitForTheWorker()
    {
        Start();
        SpinWait.SpinUntil(() => m_World.MainThread.Count > 0, TimeSpan.FromSeconds(10));
    }

    [IterationCleanup(Targets = [nameof(FrameWhileReading), nameof(FrameThatCompletesRead)])]
    public void FinishRead()
    {
        while (!m_Arrived)
            m_World.Step(DT);
        ResourceManager manager = ResourceManager.Instance;
        manager.UnloadAssetBundle("huge");
        manager.m_DelGameAssets.Remove("huge.assetpack", out GameAsset? entry);
        entry!.Unload();
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutRead() => m_World.Step(DT);

    [Benchmark]
    public void FrameWhileReading() => m_World.Step(DT);

    [Benchmark]
    public void FrameThatCompletesRead() => m_World.Step(DT);

    /// <summary>Requests the bundle and runs the frame whose pass starts the read on a worker thread.</summary>
    private void Start()
    {
        m_Arrived = false;
        ResourceManager.Instance.LoadResAsync(new LoadInfo
        {
            assetBundleName = "huge",
            resName = "blob",
            loadCompleted = (res, ab, _) => m_Arrived = ab!.LoadAsset<TextAsset>(res) is not null,
        });
        m_World.Step(DT);
    }

    public static IEnumerable<ResultRow> Results(BenchmarkFigures figures)
    {
        if (figures.Max(nameof(FrameWithoutRead)) is not { } idle)
            yield break;
        foreach ((string method, string what) in new[]
                 {
                     (nameof(FrameWhileReading), "Frame while a 50 MB bundle is read asynchronously (largest of 50)"),
                     (nameof(FrameThatCompletesRead), "Frame in which that read completes (largest of 50)"),
                 })
        {
            if (figures.Max(method) is not { } frame)
                continue;
            yield return new ResultRow("ResKit", what, Figures.Time(frame), "largest of 50 frames of the same world with no read: " + Figures.Time(idle),
                frame / idle, "≤ 1 ms of main-thread time", frame <= 1e6);
        }
    }
}
