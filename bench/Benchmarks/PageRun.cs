using System.Diagnostics;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Brambleway.Benchmarks.Results;

namespace Brambleway.Benchmarks;

/// <summary>
/// Runs every benchmark of the project in one go, the BenchmarkDotNet suites first and then the
/// measurements that need a window or whole processes, and writes the results page.
/// </summary>
internal static class PageRun
{
    /// <summary>The suites, in the order of the page.</summary>
    private static readonly (Type Suite, Func<BenchmarkFigures, IEnumerable<ResultRow>> Results)[] s_Suites =
    [
        Suite<Core.LooperBenchmarks>(),
        Suite<Core.EventBenchmarks>(),
        Suite<Core.WorldStepBenchmarks>(),
        Suite<ActionKit.ActionManagerBenchmarks>(),
        Suite<ResKit.LoadResSyncBenchmarks>(),
        Suite<ResKit.AsyncReadFrameBenchmarks>(),
        Suite<PathKit.PathSearchBenchmarks>(),
        Suite<PathKit.PathSearchesInFlightBenchmarks>(),
        Suite<RVOKit.RVOStepBenchmarks>(),
        Suite<BRGKit.BRGUpdateBenchmarks>(),
        Suite<UI.TextLayoutBenchmarks>(),
    ];

    /// <summary>Measurements outside BenchmarkDotNet, by the name that runs one of them alone.</summary>
    private static readonly (string Name, Func<IReadOnlyList<ResultRow>> Run)[] s_Measurements =
    [
        ("instanced-draw", BRGKit.InstancedDrawFrameBenchmark.Run),
        ("extraction", Launcher.ExtractionBenchmark.Run),
        ("warm-start", Launcher.WarmStartBenchmark.Run),
        ("play-memory", Game.PlayMemoryBenchmark.Run),
    ];

    public static IEnumerable<string> MeasurementNames => s_Measurements.Select(static m => m.Name);

    /// <returns>the process exit code</returns>
    public static int Run(string resultsPath)
    {
        string loadBefore = MachineFacts.LoadAverage();
        var clock = Stopwatch.StartNew();
        Summary[] summaries = BenchmarkRunner.Run(s_Suites.Select(static s => s.Suite).ToArray());
        var rows = new List<ResultRow>();
        foreach ((Type suite, Func<BenchmarkFigures, IEnumerable<ResultRow>> results) in s_Suites)
        {
            Summary? summary = summaries.FirstOrDefault(s => s.BenchmarksCases.Any(c => c.Descriptor.Type == suite));
            if (summary is not null)
                rows.AddRange(results(new BenchmarkFigures(summary)));
        }
        foreach ((string name, Func<IReadOnlyList<ResultRow>> run) in s_Measurements)
            rows.AddRange(RunOrExplain(name, run));
        ResultsPage.Write(resultsPath, rows, loadBefore, MachineFacts.LoadAverage(), clock.Elapsed);
        Console.WriteLine(ResultsPage.Table(rows, loadBefore, MachineFacts.LoadAverage(), clock.Elapsed));
        Console.WriteLine("Written to " + Path.GetFullPath(resultsPath) + "; targets missed: " + rows.Count(static r => r.Met == false));
        return 0;
    }

    /// <returns>the process exit code; 2 for an unknown name</returns>
    public static int RunMeasurement(string name)
    {
        foreach ((string known, Func<IReadOnlyList<ResultRow>> run) in s_Measurements)
        {
            if (known != name)
                continue;
            Console.WriteLine(ResultsPage.Table(run(), MachineFacts.LoadAverage(), MachineFacts.LoadAverage(), TimeSpan.Zero));
            return 0;
        }
        Console.Error.WriteLine($"unknown measurement \"{name}\"; known: {string.Join(", ", MeasurementNames)}");
        return 2;
    }

    /// <summary>A measurement that fails leaves one row saying why, so the rest of a long run still reaches the page.</summary>
    private static IReadOnlyList<ResultRow> RunOrExplain(string name, Func<IReadOnlyList<ResultRow>> run)
    {
        try
        {
            return run();
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"measurement \"{name}\" failed: {ex}");
            string reason = ex.GetType().Name + ": " + ex.Message.Split('\n')[0];
            return [ResultRow.NotMeasured("Measurement " + name, "the whole measurement", string.Empty, reason)];
        }
    }

    private static (Type, Func<BenchmarkFigures, IEnumerable<ResultRow>>) Suite<T>() where T : IReportedBenchmark => (typeof(T), T.Results);
}
