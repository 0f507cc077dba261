/*
 * Measures what the engine log adds to a message on its way to a sink. Setup makes one
 * CountingSink the log's sink and also keeps it for the direct call, so the baseline and the
 * logged messages reach the same object. Results sets the medians of Info and ErrorWithStackTrace
 * against the direct call, each in its own row.
 */
using BenchmarkDotNet.Attributes;
using Brambleway.Benchmarks.Results;
using Brambleway.Engine;
using Brambleway.Engine.Logging;

namespace Brambleway.Benchmarks.Core;

/// <summary>
/// One message through the engine log to one sink, on the main thread with no hook, against handing the
/// same entry to that sink directly; an error, which carries its file-line stack trace, for comparison.
/// </summary>
[PageJob]
public class LogBenchmarks : IReportedBenchmark
{
    private const string MESSAGE = "the frame is done";

    private readonly CountingSink m_Sink = new();
    private ILogSink m_Direct = null!;

    [GlobalSetup]
    public void Setup()
    {
        World.Create();
        // Sinks registered earlier would add their own cost to each message, so they are removed
        // first.
        Log.ClearSinks();
        Log.AddSink(m_Sink);
        m_Direct = m_Sink;
    }

    [Benchmark(Baseline = true)]
    public void DirectSinkCall() => m_Direct.Write(new LogEntry(MESSAGE, string.Empty, LogType.Log));

    [Benchmark]
    public void Info() => Log.Info(MESSAGE);

    [Benchmark]
    public void ErrorWithStackTrace() => Log.Error(MESSAGE);

    public static IEnumerable<ResultRow> Results(BenchmarkFigures figures)
    {
        // Both rows are ratios to the direct call, so without its median there is nothing to
        // report.
        if (figures.Median(nameof(DirectSinkCall)) is not { } direct)
            yield break;
        string baseline = "the entry handed to the sink directly: " + Figures.Time(direct);
        if (figures.Median(nameof(Info)) is { } info)
        {
            long bytes = figures.Allocated(nameof(Info)) ?? 0;
            // The median is in nanoseconds, so 2,000 is the 2 µs of the target.
            yield return new ResultRow("Engine host", "Log.Info with one sink (message text given)", Figures.Time(info) + ", " + Figures.Bytes(bytes),
                baseline, info / direct, "≤ 2 µs, 0 B", info <= 2_000 && bytes == 0);
        }
        if (figures.Median(nameof(ErrorWithStackTrace)) is { } error)
        {
            long bytes = figures.Allocated(nameof(ErrorWithStackTrace)) ?? 0;
            // The empty target and null result mark this row as information only.
            yield return new ResultRow("Engine host", "Log.Error with one sink, with its file-line stack trace", Figures.Time(error) + ", " + Figures.Bytes(bytes),
                baseline, error / direct, string.Empty, null);
        }
    }

    private sealed class CountingSink : ILogSink
    {
        public long Count;

        /// <summary>
        /// Adds 17 for each MESSAGE, a visible effect at very little cost and without allocating.
        /// </summary>
        public void Write(in LogEntry entry) => Count += entry.Message.Length;
    }
}
