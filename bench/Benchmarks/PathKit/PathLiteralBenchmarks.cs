/*
 * Times one corner-to-corner A* search per map in three ways and turns the medians into result
 * rows. Setup builds the map, a job and its path list once, and the benchmark methods reuse them
 * until Cleanup frees them. Results is static and finds its figures by method name and map name,
 * so it needs no Setup of its own.
 */
using BenchmarkDotNet.Attributes;
using Brambleway.Benchmarks.Results;
using Brambleway.Engine.Collections;
using Olvane;

namespace Brambleway.Benchmarks.PathKit;

/// <summary>
/// One corner-to-corner search on the 256 × 256 maps by <see cref="PathFindJob"/> over the map's dense
/// cell index, against the literal search over tables keyed by cell key: once as the plain algorithm
/// goes, copying every cell of the map before it scans, and once with the scan alone (cells copied
/// when first looked at). Setup checks that all three find the same path.
/// </summary>
[PageJob]
public class PathLiteralBenchmarks : IReportedBenchmark
{
    private PathBenchMap m_Map = null!;
    private PathFindJob m_Job;
    private string m_Start = "";
    private string m_End = "";

    [Params("open-256x256", "blocked30-256x256")]
    public string Map { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        m_Map = PathBenchMaps.Create(Map);
        (m_Start, m_End) = (m_Map.Pairs[0].Start, m_Map.Pairs[0].End);
        m_Job = new PathFindJob
        {
            originalMapData = m_Map.Map,
            startPosKey = m_Start,
            endPosKey = m_End,
            path = new NativeList<PathVec3>(1024, Allocator.Persistent),
            gridSize = 1f,
            layout = PathGrid.Build(m_Map.Map).LayoutFor(1f),
        };
        // SequenceEqual compares point by point and in order, so a different route of equal length
        // fails Setup too.
        m_Job.Search();
        PathVec3[] fast = m_Job.path.ToArray();
        if (!fast.AsSpan().SequenceEqual(LiteralPathFindJob.Run(m_Map.Map, m_Start, m_End, copyEveryCell: true).Path)
            || !fast.AsSpan().SequenceEqual(LiteralPathFindJob.Run(m_Map.Map, m_Start, m_End, copyEveryCell: false).Path))
            throw new InvalidOperationException($"{Map}: the searches differ");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The job's originalMapData is the map's own table, which m_Map.Dispose frees; the path
        // list belongs to this class.
        m_Job.path.Dispose();
        m_Map.Dispose();
    }

    [Benchmark]
    public int DenseIndex()
    {
        // Calls share one list, and the search in Setup has already filled it, so it is emptied
        // before each run.
        m_Job.path.Clear();
        return m_Job.Search();
    }

    [Benchmark(Baseline = true)]
    public int LiteralCopyThenScan() => LiteralPathFindJob.Run(m_Map.Map, m_Start, m_End, copyEveryCell: true).Expanded;

    [Benchmark]
    public int LiteralScanOnly() => LiteralPathFindJob.Run(m_Map.Map, m_Start, m_End, copyEveryCell: false).Expanded;

    public static IEnumerable<ResultRow> Results(BenchmarkFigures figures)
    {
        // These names must match the Params above, since a map listed only there gets no row.
        foreach (string map in new[] { "open-256x256", "blocked30-256x256" })
        {
            (string, object) parameter = (nameof(Map), map);
            if (figures.Median(nameof(DenseIndex), parameter) is not { } fast)
                continue;
            string measured = "Corner-to-corner A* search, " + PathBenchMaps.Describe(map);
            if (figures.Median(nameof(LiteralCopyThenScan), parameter) is { } literal)
            {
                // The verdict comes from the time ratio: 2 ms against 40 ms gives 0.05, which
                // meets the 0.1 limit.
                yield return new ResultRow("PathKit", measured, Figures.Time(fast),
                    "literal search, which copies every cell of the map before it scans the open table, same path: " + Figures.Time(literal),
                    fast / literal, "≤ 0.1× (10× faster)", fast / literal <= 0.1);
            }
            if (figures.Median(nameof(LiteralScanOnly), parameter) is { } scan)
            {
                // The empty target and null verdict mean this ratio is shown without a limit to
                // pass.
                yield return new ResultRow("PathKit", measured + ", against the scan alone", Figures.Time(fast),
                    "literal full scan of the open table, cells copied when first looked at, same path: " + Figures.Time(scan),
                    fast / scan, string.Empty, null);
            }
        }
    }
}
