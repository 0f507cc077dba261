using BenchmarkDotNet.Attributes;
using Brambleway.Engine.Collections;
using Olvane;

namespace Brambleway.Benchmarks.PathKit;

/// <summary>
/// One corner-to-corner search on a 256 x 256 map, by <see cref="PathFindJob"/> and by the literal full
/// scan. Setup checks that both find the same path and prints the number of expanded cells, from which
/// the time per expanded cell follows.
/// </summary>
[MemoryDiagnoser]
public class PathSearchBenchmarks
{
    private PathBenchMap m_Map = null!;

    [Params("open", "blocked30")]
    public string Map { get; set; } = "open";

    [GlobalSetup]
    public void Setup()
    {
        m_Map = new PathBenchMap(Map == "open" ? 0 : 0.3, seed: 20240601);
        (PathVec3[] fast, int expanded) = RunFast();
        (PathVec3[] literal, int literalExpanded) = RunLiteral();
        if (!fast.AsSpan().SequenceEqual(literal) || expanded != literalExpanded)
            throw new InvalidOperationException($"{Map}: the searches differ");
        Console.WriteLine($"// {Map}: {m_Map.Start} -> {m_Map.End}, path {fast.Length} cells, {expanded} cells expanded");
    }

    [GlobalCleanup]
    public void Cleanup() => m_Map.Dispose();

    [Benchmark]
    public int PriorityQueue() => RunFast().path.Length;

    [Benchmark(Baseline = true)]
    public int LiteralFullScan() => RunLiteral().path.Length;

    private (PathVec3[] path, int expanded) RunFast()
    {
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
        job.Execute();
        var result = (job.path.ToArray(), job.closeList.Count);
        job.path.Dispose();
        job.mapDataCopy.Dispose();
        job.openList.Dispose();
        job.closeList.Dispose();
        return result;
    }

    private (PathVec3[] path, int expanded) RunLiteral()
    {
        var job = new LiteralPathFindJob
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
        job.Execute();
        var result = (job.path.ToArray(), job.closeList.Count);
        job.path.Dispose();
        job.mapDataCopy.Dispose();
        job.openList.Dispose();
        job.closeList.Dispose();
        return result;
    }
}
