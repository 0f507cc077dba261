namespace Brambleway.Benchmarks.Results;

/// <summary>A BenchmarkDotNet suite that turns its run into lines of the results page.</summary>
public interface IReportedBenchmark
{
    static abstract IEnumerable<ResultRow> Results(BenchmarkFigures figures);
}
