using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace Brambleway.Benchmarks.Results;

/// <summary>
/// The job of the suites on the results page: a fixed number of iterations instead of BenchmarkDotNet's
/// open-ended default, so that the whole page runs in minutes, in two processes, because on a shared
/// machine one process can land in a slow spell as a whole; allocations are counted.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class PageJobAttribute : Attribute, IConfigSource
{
    public PageJobAttribute()
    {
        Config = ManualConfig.CreateEmpty()
            .AddJob(Job.Default.WithLaunchCount(2).WithWarmupCount(5).WithIterationCount(12))
            .AddDiagnoser(BenchmarkDotNet.Diagnosers.MemoryDiagnoser.Default);
    }

    public IConfig Config { get; }
}
