using BenchmarkDotNet.Attributes;
using Brambleway.Benchmarks.Results;
using Brambleway.Engine.Jobs;
using Olvane;

namespace Brambleway.Benchmarks.PathKit;

/// <summary>
/// Ten searches on the 30% blocked 256 × 256 map through <see cref="PathManager"/>: all ten in flight at
/// once on the background workers, against the same ten run one after another. In both the main thread
/// waits in <see cref="PathManager.RecycleJobItems"/>, and runs any search no worker has taken yet.
/// </summary>
[PageJob]
public class PathSearchesInFlightBenchmarks : IReportedBenchmark
{
    private const int MapId = 1;
    private readonly List<(string start, string end)> m_Requests = new();
    private PathBenchMap m_Map = null!;
    private PathManager m_Manager = null!;
    private int m_Delivered;

    [GlobalSetup]
    public void Setup()
    {
        m_Map = PathBenchMaps.Create("blocked30-256x256");
        m_Manager = new PathManager();
        m_Manager.Init();
        m_Manager.AddMapData(MapId, m_Map.Cells);
        // The map's far pairs, each in both directions, until there are ten.
        foreach (PathBenchMap.Pair pair in m_Map.Pairs)
        {
            m_Requests.Add((pair.Start, pair.End));
            m_Requests.Add((pair.End, pair.Start));
        }
        m_Requests.RemoveRange(10, m_Requests.Count - 10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Manager.Clear();
        m_Map.Dispose();
    }

    [Benchmark]
    public int TenInFlight()
    {
        m_Delivered = 0;
        foreach ((string start, string end) in m_Requests)
            m_Manager.FindPath(MapId, start, end, Deliver);
        // The total is read straight after this call, so the paths must have been delivered by the
        // time it returns.
        m_Manager.RecycleJobItems(true);
        return m_Delivered;
    }

    [Benchmark(Baseline = true)]
    public int TenOneAfterAnother()
    {
        m_Delivered = 0;
        foreach ((string start, string end) in m_Requests)
        {
            m_Manager.FindPath(MapId, start, end, Deliver);
            m_Manager.RecycleJobItems(true);
        }
        return m_Delivered;
    }

    /// <summary>
    /// A null path adds nothing to the total.
    /// </summary>
    private void Deliver(PathVec3[]? path) => m_Delivered += path?.Length ?? 0;

    public static IEnumerable<ResultRow> Results(BenchmarkFigures figures)
    {
        if (figures.Median(nameof(TenInFlight)) is not { } together || figures.Median(nameof(TenOneAfterAnother)) is not { } apart)
            yield break;
        double ratio = together / apart;
        int workers = JobScheduler.BackgroundWorkerCount;
        yield return new ResultRow("PathKit", $"Ten searches in flight at once through PathManager, 30% blocked 256×256 map ({workers + 1} threads: {workers} workers and the waiting main thread)",
            Figures.Time(together), "the same ten one after another: " + Figures.Time(apart), ratio,
            "< 1× (searches run side by side on several threads)", ratio < 1);
    }
}
