using BenchmarkDotNet.Attributes;
using Brambleway.Benchmarks.Results;
using Brambleway.Engine.Jobs;
using Olvane;

namespace Brambleway.Benchmarks.PathKit;

/// <summary>
/// Searches through <see cref="PathManager"/> as the game makes them, request to callback, with one
/// background worker: many requests are made at once, so ten are always in flight and the rest queued,
/// and the main thread calls Update until every path has come back, so the worker never waits for work.
/// The time per search is set against the C search's on the same map and pairs.
/// </summary>
[PageJob]
public class PathManagerSearchBenchmarks : IReportedBenchmark
{
    private const int MapId = 1;
    private const int RoundsOfPairs = 8;

    private PathBenchMap m_Map = null!;
    private PathManager m_Manager = null!;
    private Action<PathVec3[]?> m_Deliver = null!;
    private int m_Delivered;

    [Params("rooms-49x49", "rooms-73x41", "rooms-256x256")]
    public string Map { get; set; } = "";

    private int Requests => m_Map.Pairs.Count * RoundsOfPairs;

    [GlobalSetup]
    public void Setup()
    {
        JobScheduler.ResetForTests(backgroundWorkers: 1);
        m_Map = PathBenchMaps.Create(Map);
        m_Manager = new PathManager();
        m_Manager.Init();
        m_Manager.AddMapData(MapId, m_Map.Cells);
        m_Deliver = _ => m_Delivered++;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Manager.Clear();
        m_Map.Dispose();
        JobScheduler.ResetForTests();
    }

    [Benchmark]
    public int QueuedOnOneWorker()
    {
        m_Delivered = 0;
        for (int round = 0; round < RoundsOfPairs; round++)
        {
            foreach (PathBenchMap.Pair pair in m_Map.Pairs)
                m_Manager.FindPath(MapId, pair.Start, pair.End, m_Deliver);
        }
        while (m_Delivered < Requests)
            m_Manager.Update();
        return m_Delivered;
    }

    public static IEnumerable<ResultRow> Results(BenchmarkFigures figures)
    {
        foreach ((string map, double limit) in new[] { ("rooms-49x49", 1.5), ("rooms-73x41", 1.2), ("rooms-256x256", 1.0) })
        {
            string measured = "Search through PathManager, request to callback, 2 threads: 1 worker searching and the main thread calling Update ("
                + PathBenchMap.PairCount * RoundsOfPairs + " requests at once, 10 in flight), " + PathBenchMaps.Describe(map);
            string target = "≤ " + Figures.Ratio(limit) + " the C search";
            if (figures.Median(nameof(QueuedOnOneWorker), (nameof(Map), map)) is not { } all)
                continue;
            if (NativePathSearch.For(map, figures.Launch, out string missing) is not { } native)
            {
                yield return ResultRow.NotMeasured("PathKit", measured, target, missing);
                continue;
            }
            double perSearch = all / (native.Searches * RoundsOfPairs);
            yield return new ResultRow("PathKit", measured, Figures.Time(perSearch) + " per search",
                "C binary-heap A* on the same pairs: " + Figures.Time(native.PerSearch) + " per search",
                perSearch / native.PerSearch, target, perSearch <= limit * native.PerSearch);
        }
    }
}
