using System.Diagnostics;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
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
        Suite<Core.LogBenchmarks>(),
        Suite<ActionKit.ActionManagerBenchmarks>(),
        Suite<ResKit.LoadResSyncBenchmarks>(),
        Suite<ResKit.AsyncReadFrameBenchmarks>(),
        Suite<PathKit.PathSearchBenchmarks>(),
        Suite<PathKit.PathLiteralBenchmarks>(),
        Suite<PathKit.PathManagerSearchBenchmarks>(),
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
        var rows = new List<ResultRow>(RunSuites(s_Suites));
        foreach ((string name, _) in s_Measurements)
            rows.AddRange(RunOrExplain(name, () => RowRuns.MedianRuns(MeasurementProcess.RunAll(name, PageJobAttribute.Launches))));
        ResultsPage.Write(resultsPath, rows, loadBefore, MachineFacts.LoadAverage(), clock.Elapsed);
        Console.WriteLine(ResultsPage.Table(rows, loadBefore, MachineFacts.LoadAverage(), clock.Elapsed));
        Console.WriteLine("Written to " + Path.GetFullPath(resultsPath) + "; targets missed: " + rows.Count(static r => r.Met == false && !r.WithinNoise)
            + ", within noise: " + rows.Count(static r => r.WithinNoise));
        return 0;
    }

    /// <summary>Runs the suites whose type name is <paramref name="name"/> or contains it, as the page does, and prints their rows.</summary>
    /// <returns>the process exit code; 2 when no suite matches</returns>
    public static int RunSuite(string name)
    {
        var clock = Stopwatch.StartNew();
        string loadBefore = MachineFacts.LoadAverage();
        var suites = s_Suites.Where(s => s.Suite.Name.Contains(name, StringComparison.OrdinalIgnoreCase)).ToArray();
        if (suites.Length == 0)
        {
            Console.Error.WriteLine($"no suite matches \"{name}\"; known: {string.Join(", ", s_Suites.Select(static s => s.Suite.Name))}");
            return 2;
        }
        Console.WriteLine(ResultsPage.Table(RunSuites(suites), loadBefore, MachineFacts.LoadAverage(), clock.Elapsed));
        return 0;
    }

    /// <returns>the process exit code; 2 for an unknown name</returns>
    public static int RunMeasurement(string name)
    {
        if (Find(name) is not { } run)
            return UnknownMeasurement(name);
        Console.WriteLine(ResultsPage.Table(run(), MachineFacts.LoadAverage(), MachineFacts.LoadAverage(), TimeSpan.Zero));
        return 0;
    }

    /// <summary>This executable as one of the processes of a measurement: writes its rows to <paramref name="rowsPath"/>.</summary>
    /// <returns>the process exit code; 2 for an unknown name</returns>
    public static int RunMeasurementProcess(string name, string rowsPath)
    {
        if (Find(name) is not { } run)
            return UnknownMeasurement(name);
        MeasurementProcess.WriteRows(rowsPath, RunOrExplain(name, run));
        return 0;
    }

    private static Func<IReadOnlyList<ResultRow>>? Find(string name) =>
        s_Measurements.FirstOrDefault(m => m.Name == name).Run;

    private static int UnknownMeasurement(string name)
    {
        Console.Error.WriteLine($"unknown measurement \"{name}\"; known: {string.Join(", ", MeasurementNames)}");
        return 2;
    }

    private static List<ResultRow> RunSuites((Type Suite, Func<BenchmarkFigures, IEnumerable<ResultRow>> Results)[] suites)
    {
        // Every suite in as many processes, whatever job its own configuration asks for.
        IConfig config = DefaultConfig.Instance.AddJob(Job.Default.WithLaunchCount(PageJobAttribute.Launches).AsMutator());
        Summary[] summaries = BenchmarkRunner.Run(suites.Select(static s => s.Suite).ToArray(), config);
        var rows = new List<ResultRow>();
        foreach ((Type suite, Func<BenchmarkFigures, IEnumerable<ResultRow>> results) in suites)
        {
            Summary? summary = summaries.FirstOrDefault(s => s.BenchmarksCases.Any(c => c.Descriptor.Type == suite));
            if (summary is not null)
                rows.AddRange(RunOrExplain(suite.Name, () => SuiteRows(summary, results)));
        }
        return rows;
    }

    // The rows of the median figures, each with the spread of the launches' own rows.
    private static IReadOnlyList<ResultRow> SuiteRows(Summary summary, Func<BenchmarkFigures, IEnumerable<ResultRow>> results)
    {
        var median = new BenchmarkFigures(summary);
        List<IReadOnlyList<ResultRow>> launches = median.Launches
            .Select(launch => (IReadOnlyList<ResultRow>)results(new BenchmarkFigures(summary, launch)).ToList()).ToList();
        return RowRuns.Merge(results(median).ToList(), launches);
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
