using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Brambleway.Engine;
using Brambleway.Engine.Assets;

namespace Brambleway.Benchmarks.ResKit;

/// <summary>
/// Main-thread time of one frame while an asynchronous read of a 50 MB bundle runs, and of the frame in
/// which that read completes (the bundle is registered and the request's callback runs). The Max column
/// is the figure to hold against the 1 ms budget.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 3, iterationCount: 50, invocationCount: 1)]
[MaxColumn]
public class AsyncReadFrameBenchmarks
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

    [IterationCleanup]
    public void FinishRead()
    {
        while (!m_Arrived)
            m_World.Step(DT);
        ResourceManager manager = ResourceManager.Instance;
        manager.UnloadAssetBundle("huge");
        manager.m_DelGameAssets.Remove("huge.assetpack", out GameAsset? entry);
        entry!.Unload();
    }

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
}
