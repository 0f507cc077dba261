/*
 * Compares overlapping path searches with strictly sequential ones, using the same ten requests.
 * Setup registers the map's cells with the manager and picks the requests. TenInFlight queues them
 * all before a single RecycleJobItems(true), while TenOneAfterAnother makes that call after each
 * request. Deliver adds up path lengths in m_Delivered, which each benchmark resets first and
 * returns last, so both should return the same total.
 */
using BenchmarkDotNet.Attributes;
using Brambleway.Benchmarks.Results;
using Olvane;

namespace Brambleway.Benchmarks.PathKit;

/// <summary>
/// Ten searches on the 30% blocked 256 x 256 map through <see cref="PathManager"/>: all ten in flight at
/// once on the background workers, against the same ten run one after another.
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
        m_Map = new PathBenchMap(0.3, seed: 20240601);
        m_Manager = new PathManager();
        m_Manager.Init();
        m_Manager.AddMapData(MapId, m_Map.Cells);
        // The fixed seed gives the same ten pairs in each process, which keeps the runs
        // comparable.
        var random = new Random(7);
        while (m_Requests.Count < 10)
        {
            // Far pairs that are connected, so that every search does real work and finds its end.
            PathNode a = m_Map.Cells[random.Next(m_Map.Cells.Count)];
            PathNode b = m_Map.Cells[random.Next(m_Map.Cells.Count)];
            // Both cells are connected to Start and therefore to each other. The distance is the
            // sum of both axes: (10, 20) to (200, 100) is 190 + 80 = 270, above 256, so that pair
            // is kept.
            if (m_Map.IsConnected(a.pointX, a.pointZ) && m_Map.IsConnected(b.pointX, b.pointZ)
                && Math.Abs(a.pointX - b.pointX) + Math.Abs(a.pointZ - b.pointZ) > PathBenchMap.Size)
                m_Requests.Add((a.key.ToString(), b.key.ToString()));
        }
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
        yield return new ResultRow("PathKit", "Ten searches in flight at once through PathManager (30% blocked map)", Figures.Time(together),
            "the same ten one after another: " + Figures.Time(apart), ratio, "< 1× (searches run side by side on several workers)", ratio < 1);
    }
}
