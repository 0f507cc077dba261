using System.Diagnostics;
using System.Text.Json;

namespace Brambleway.Benchmarks.Results;

/// <summary>
/// Runs a measurement outside BenchmarkDotNet in processes of its own, one after another, as the suites
/// run in several launches: this executable started with <c>--measure-process NAME FILE</c>, which
/// writes its rows to FILE. Its output goes to the console as it comes.
/// </summary>
internal static class MeasurementProcess
{
    private static readonly TimeSpan s_TimeOut = TimeSpan.FromMinutes(20);
    private static readonly JsonSerializerOptions s_Json = new() { IncludeFields = true };

    /// <summary>The rows of each of <paramref name="processes"/> runs of <paramref name="name"/>.</summary>
    public static IReadOnlyList<IReadOnlyList<ResultRow>> RunAll(string name, int processes)
    {
        var runs = new List<IReadOnlyList<ResultRow>>();
        for (int i = 0; i < processes; i++)
            runs.Add(RunOne(name));
        return runs;
    }

    public static void WriteRows(string path, IReadOnlyList<ResultRow> rows) =>
        File.WriteAllText(path, JsonSerializer.Serialize(rows, s_Json));

    private static IReadOnlyList<ResultRow> RunOne(string name)
    {
        string rowsPath = Path.Combine(Path.GetTempPath(), "brambleway-bench-" + Guid.NewGuid().ToString("N") + ".json");
        string self = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(self) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(typeof(MeasurementProcess).Assembly.Location);
        foreach (string argument in new[] { "--measure-process", name, rowsPath })
            start.ArgumentList.Add(argument);
        try
        {
            using Process process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + self);
            if (!process.WaitForExit(s_TimeOut))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"the measurement \"{name}\" did not finish in {s_TimeOut}");
            }
            if (process.ExitCode != 0 || !File.Exists(rowsPath))
                throw new InvalidOperationException($"the measurement \"{name}\" exited with {process.ExitCode} without rows");
            return JsonSerializer.Deserialize<List<ResultRow>>(File.ReadAllText(rowsPath), s_Json)
                ?? throw new InvalidDataException(rowsPath + " holds no rows");
        }
        finally
        {
            File.Delete(rowsPath);
        }
    }
}
