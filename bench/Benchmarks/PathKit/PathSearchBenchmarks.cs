/*
 * Times two versions of one path search on the same map. Setup builds the map and throws unless
 * both versions return equal paths and equal expanded counts, so the timings compare the same
 * work. Both go through Run, which gives each search fresh containers and frees them afterwards.
 * Results receives only timings, so it repeats the search through ExpandedCells to get the count
 * it divides by.
 */
using BenchmarkDotNet.Attributes;
using Brambleway.Benchmarks.Results;
using Brambleway.Engine.Collections;
using Olvane;

namespace Brambleway.Benchmarks.PathKit;

/// <summary>
/// One corner-to-corner search on a 256 x 256 map, by <see cref="PathFindJob"/> and by the literal full
/// scan. Setup checks that both find the same path and counts the expanded cells, from which the time
/// per expanded cell follows.
/// </summary>
[PageJob]
public class PathSearchBenchmarks : IReportedBenchmark
{
    private PathBenchMap m_Map = null!;

    [Params("open", "blocked30")]
    public string Map { get; set; } = "open";

    [GlobalSetup]
    public void Setup()
    {
        // The share and the seed must stay equal to those in ExpandedCells; otherwise the time per
        // cell is worked out with the count of another map.
        m_Map = new PathBenchMap(Map == "open" ? 0 : 0.3, seed: 20240601);
        (PathVec3[] fast, int expanded) = RunFast();
        (PathVec3[] literal, int literalExpanded) = RunLiteral();
        if (!fast.AsSpan().SequenceEqual(literal) || expanded != literalExpanded)
            throw new InvalidOperationException($"{Map}: the searches differ");
        Console.WriteLine($"// {Map}: {m_Map.Start} -> {m_Map.End}, path {fast.Length} cells, {expanded} cells expanded");
    }

    /// <summary>Cells a corner-to-corner search expands on each map; the searches are deterministic.</summary>
    private static int ExpandedCells(string map)
    {
        // Builds a separate instance and map because Results is static and has no suite that went
        // through Setup. The finally block frees the native map even when the search throws.
        var bench = new PathSearchBenchmarks { Map = map };
        bench.m_Map = new PathBenchMap(map == "open" ? 0 : 0.3, seed: 20240601);
        try
        {
            return bench.RunFast().expanded;
        }
        finally
        {
            bench.m_Map.Dispose();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_Map.Dispose();

    [Benchmark]
    public int PriorityQueue() => RunFast().path.Length;

    [Benchmark(Baseline = true)]
    public int LiteralFullScan() => RunLiteral().path.Length;

    public static IEnumerable<ResultRow> Results(BenchmarkFigures figures)
    {
        foreach ((string map, string what) in new[] { ("open", "open 256×256 map"), ("blocked30", "256×256 map, 30% blocked") })
        {
            // A map with either median missing gets no row, since the ratio needs both.
            if (figures.Median(nameof(PriorityQueue), ("Map", map)) is not { } fast || figures.Median(nameof(LiteralFullScan), ("Map", map)) is not { } literal)
                continue;
            int expanded = ExpandedCells(map);
            // Figures are in nanoseconds, so the limit of 1e3 below is 1 µs. A 20 ms search that
            // expands 40,000 cells costs 500 ns per cell and passes.
            double perCell = fast / expanded;
            double ratio = fast / literal;
            yield return new ResultRow("PathKit", "Corner-to-corner A* search, " + what + $" ({expanded} cells expanded)",
                Figures.Time(fast) + ", " + Figures.Time(perCell) + " per expanded cell",
                "literal full scan of the open table, same path: " + Figures.Time(literal), ratio,
                "≤ 1 µs per expanded cell, ≤ 0.1× (10× faster)", perCell <= 1e3 && ratio <= 0.1);
        }
    }

    private (PathVec3[] path, int expanded) RunFast() => Run(literal: false);

    private (PathVec3[] path, int expanded) RunLiteral() => Run(literal: true);

    private (PathVec3[] path, int expanded) Run(bool literal)
    {
        // The containers are created inside the measured call, so both versions pay for
        // allocating, growing and freeing them.
        var job = new PathFindJob
        {
            originalMapData = m_Map.Map,
            startPosKey = m_Map.Start,
            endPosKey = m_Map.End,
            path = new NativeList<PathVec3>(1, Allocator.Persistent),
            mapDataCopy = new NativeHashMap<FixedText64, PathNode>(1, Allocator.TempJob),
            openList = new NativeHashMap<FixedText64, NodeGHF>(1, Allocator.TempJob),
            closeList = new NativeHashMap<FixedText64, int>(1, Allocator.TempJob),
            gridSize = 1f,
        };
        // Whichever version runs, its output is read from this job's path and closeList, so the
        // literal one has to fill the same containers.
        if (literal)
            LiteralPathFindJob.Over(job).Execute();
        else
            job.Execute();
        // Taken before the containers are disposed. The size of closeList serves as the number of
        // expanded cells.
        var result = (job.path.ToArray(), job.closeList.Count);
        // Frees what Run allocated; originalMapData belongs to m_Map, which later runs still need.
        job.path.Dispose();
        job.mapDataCopy.Dispose();
        job.openList.Dispose();
        job.closeList.Dispose();
        return result;
    }
}
