using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Perfolizer.Horology;

namespace Brambleway.Benchmarks.Results;

/// <summary>
/// The job of the suites on the results page: each suite runs in <see cref="Launches"/> processes,
/// because on a shared machine one process can land in a slow spell as a whole, and the page reports
/// the median of the processes with their spread. With that many processes a short fixed number of
/// short iterations in each suffices, which keeps the whole page within a sitting. Allocations are
/// counted.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class PageJobAttribute : Attribute, IConfigSource
{
    public const int Launches = 3;

    public PageJobAttribute()
    {
        Config = ManualConfig.CreateEmpty()
            .AddJob(Job.Default.WithLaunchCount(Launches).WithWarmupCount(3).WithIterationCount(8)
                .WithIterationTime(TimeInterval.FromMilliseconds(250)))
            .AddDiagnoser(BenchmarkDotNet.Diagnosers.MemoryDiagnoser.Default);
    }

    public IConfig Config { get; }
}
