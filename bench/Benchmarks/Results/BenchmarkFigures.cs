using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Brambleway.Benchmarks.Results;

/// <summary>
/// The figures of one suite's run, found by benchmark method and parameter values. A suite runs in
/// several processes (launches); these figures are those of one launch, or with <see cref="Launch"/>
/// null the median over the launches of each launch's own figure.
/// </summary>
public sealed class BenchmarkFigures(Summary summary, int? launch = null)
{
    /// <summary>The launch these figures are of (1 for the first), or null for the median of all launches.</summary>
    public int? Launch => launch;

    /// <summary>The launches of the suite, 1 for the first.</summary>
    public IReadOnlyList<int> Launches =>
        summary.Reports.SelectMany(static r => r.AllMeasurements).Where(IsResult).Select(static m => m.LaunchIndex).Distinct().Order().ToList();

    /// <summary>Median time of one operation in nanoseconds; null when that case did not run or failed.</summary>
    public double? Median(string method, params (string Name, object Value)[] parameters) =>
        PerLaunch(method, parameters, MedianOf);

    /// <summary>Largest time of one operation in nanoseconds (the monitoring suites' budget figure).</summary>
    public double? Max(string method, params (string Name, object Value)[] parameters) =>
        PerLaunch(method, parameters, static times => times.Max());

    /// <summary>Managed bytes allocated per operation, over all launches; null when not measured.</summary>
    public long? Allocated(string method, params (string Name, object Value)[] parameters) =>
        Find(method, parameters) is { } report ? report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) : null;

    internal static double MedianOf(IReadOnlyList<double> values)
    {
        double[] sorted = values.Order().ToArray();
        int middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }

    private double? PerLaunch(string method, (string Name, object Value)[] parameters, Func<IReadOnlyList<double>, double> figure)
    {
        if (Find(method, parameters) is not { ResultStatistics: not null } report)
            return null;
        ILookup<int, double> times = report.AllMeasurements.Where(IsResult)
            .ToLookup(static m => m.LaunchIndex, static m => m.Nanoseconds / m.Operations);
        if (launch is { } one)
            return times[one].Any() ? figure(times[one].ToList()) : null;
        return times.Count == 0 ? null : MedianOf(times.Select(t => figure(t.ToList())).ToList());
    }

    private static bool IsResult(Measurement m) => m.IterationMode == IterationMode.Workload && m.IterationStage == IterationStage.Result;

    private BenchmarkReport? Find(string method, (string Name, object Value)[] parameters) =>
        summary.Reports.FirstOrDefault(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == method && Matches(r.BenchmarkCase, parameters));

    private static bool Matches(BenchmarkCase benchmark, (string Name, object Value)[] parameters) =>
        parameters.All(p => Equals(benchmark.Parameters[p.Name], p.Value));
}
