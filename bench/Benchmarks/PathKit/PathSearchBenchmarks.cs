/*
 * Times a round of searches, one per start/end pair of a map, and reports the time per expanded
 * cell beside the C search. Setup makes one job per pair, and all of them write to the single list
 * m_Path, so they must run one at a time with the list cleared in between. Results has only times
 * to work from, so ExpandedCells repeats the round on an instance of its own to count the cells.
 */
using BenchmarkDotNet.Attributes;
using Brambleway.Benchmarks.Results;
using Brambleway.Engine.Collections;
using Olvane;

namespace Brambleway.Benchmarks.PathKit;

/// <summary>
/// The searches of each benchmark map, one after another on one thread, over the dense cell index the
/// path manager builds when a map is added, against the C binary-heap A* on the same pairs. The project's
/// search is weighted and expands fewer cells than the optimal C search, so the goal is held per
/// expanded cell. Setup checks every path against the literal search.
/// </summary>
[PageJob]
public class PathSearchBenchmarks : IReportedBenchmark
{
    /// <summary>
    /// Expanded cells per round, keyed by map name; read and written only under a lock on the
    /// dictionary itself.
    /// </summary>
    private static readonly Dictionary<string, int> s_Expanded = new();

    private PathBenchMap m_Map = null!;
    private PathFindJob[] m_Jobs = [];
    private NativeList<PathVec3> m_Path;

    [ParamsSource(nameof(Maps))]
    public string Map { get; set; } = "";

    public static IEnumerable<string> Maps => PathBenchMaps.Names;

    [GlobalSetup]
    public void Setup()
    {
        m_Map = PathBenchMaps.Create(Map);
        m_Path = new NativeList<PathVec3>(1024, Allocator.Persistent);
        // The layout is built once and shared by the jobs, which keeps its cost out of the timed
        // method.
        PathGridLayout layout = PathGrid.Build(m_Map.Map).LayoutFor(1f);
        m_Jobs = m_Map.Pairs.Select(pair => new PathFindJob
        {
            originalMapData = m_Map.Map,
            startPosKey = pair.Start,
            endPosKey = pair.End,
            path = m_Path,
            gridSize = 1f,
            layout = layout,
        }).ToArray();
        int expanded = 0;
        foreach (PathFindJob job in m_Jobs)
        {
            m_Path.Clear();
            expanded += job.Search();
            (PathVec3[] literal, int literalExpanded) = LiteralPathFindJob.Run(m_Map.Map, job.startPosKey.ToString(), job.endPosKey.ToString(), copyEveryCell: false);
            if (!m_Path.AsSpan().SequenceEqual(literal))
                throw new InvalidOperationException($"{Map}: {job.startPosKey} -> {job.endPosKey} differs from the literal search");
        }
        Console.WriteLine($"// {Map}: {m_Jobs.Length} searches, {expanded} cells expanded");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Path.Dispose();
        m_Map.Dispose();
    }

    [Benchmark]
    public int Searches()
    {
        int cells = 0;
        foreach (PathFindJob job in m_Jobs)
        {
            m_Path.Clear();
            job.Search();
            // Adds up path points, not expanded cells; returning the sum gives BenchmarkDotNet a
            // result to consume, so the searches cannot be optimized away.
            cells += m_Path.Length;
        }
        return cells;
    }

    public static IEnumerable<ResultRow> Results(BenchmarkFigures figures)
    {
        foreach (string map in Maps)
        {
            string measured = "A* searches one after another on one thread, " + PathBenchMaps.Describe(map);
            const string target = "≤ 2× the C search's time per expanded cell";
            if (figures.Median(nameof(Searches), (nameof(Map), map)) is not { } round)
                continue;
            if (NativePathSearch.For(map, figures.Launch, out string missing) is not { } native)
            {
                // Without C figures the row still appears, with its target and the reason they are
                // missing.
                yield return ResultRow.NotMeasured("PathKit", measured, target, missing);
                continue;
            }
            int expanded = ExpandedCells(map);
            // The median covers the whole round: 8 ms over 40,000 expanded cells is 200 ns per
            // cell, and over 8 pairs 1 ms per search. At 120 ns per cell for the C search the
            // ratio is about 1.67, within the limit of 2.
            double perCell = round / expanded;
            yield return new ResultRow("PathKit", measured + $" ({native.Searches} start/end pairs; {expanded} cells expanded, the C search {native.Expanded})",
                Figures.Time(perCell) + " per expanded cell, " + Figures.Time(round / native.Searches) + " per search",
                "C binary-heap A*, optimal octile, same pairs: " + Figures.Time(native.PerExpandedCell) + " per expanded cell, "
                    + Figures.Time(native.PerSearch) + " per search",
                perCell / native.PerExpandedCell, target, perCell <= 2 * native.PerExpandedCell);
        }
    }

    /// <summary>Cells the searches of a map expand together; the searches are deterministic.</summary>
    private static int ExpandedCells(string map)
    {
        // The lock is held during the searches, so a second caller waits and then finds the stored
        // count instead of repeating the work.
        lock (s_Expanded)
        {
            if (s_Expanded.TryGetValue(map, out int known))
                return known;
            var bench = new PathSearchBenchmarks { Map = map };
            bench.Setup();
            try
            {
                int expanded = 0;
                foreach (PathFindJob job in bench.m_Jobs)
                {
                    bench.m_Path.Clear();
                    expanded += job.Search();
                }
                // Stored only once every search has finished, so a failed round leaves no partial
                // count behind.
                return s_Expanded[map] = expanded;
            }
            finally
            {
                bench.Cleanup();
            }
        }
    }
}
