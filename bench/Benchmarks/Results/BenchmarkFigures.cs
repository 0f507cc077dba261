using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Brambleway.Benchmarks.Results;

/// <summary>The figures of one suite's run, found by benchmark method and parameter values.</summary>
public sealed class BenchmarkFigures(Summary summary)
{
    /// <summary>Median time of one operation in nanoseconds; null when that case did not run or failed.</summary>
    public double? Median(string method, params (string Name, object Value)[] parameters) =>
        Find(method, parameters)?.ResultStatistics?.Median;

    /// <summary>Largest time of one operation in nanoseconds (the monitoring suites' budget figure).</summary>
    public double? Max(string method, params (string Name, object Value)[] parameters) =>
        Find(method, parameters)?.ResultStatistics?.Max;

    /// <summary>Managed bytes allocated per operation; null when not measured.</summary>
    public long? Allocated(string method, params (string Name, object Value)[] parameters) =>
        Find(method, parameters) is { } report ? report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) : null;

    private BenchmarkReport? Find(string method, (string Name, object Value)[] parameters) =>
        summary.Reports.FirstOrDefault(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == method && Matches(r.BenchmarkCase, parameters));

    private static bool Matches(BenchmarkCase benchmark, (string Name, object Value)[] parameters) =>
        parameters.All(p => Equals(benchmark.Parameters[p.Name], p.Value));
}
