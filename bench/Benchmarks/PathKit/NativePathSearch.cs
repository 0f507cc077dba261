using System.Diagnostics;
using System.Globalization;
using Brambleway.Benchmarks.Results;

namespace Brambleway.Benchmarks.PathKit;

/// <summary>
/// The C binary-heap A* of bench/native, which bench/run builds: run over the benchmark maps and pairs
/// in as many processes as the suites' launches, once per page run; its figures are matched to a
/// suite's launch by number, and to the median figures by the median of its runs.
/// </summary>
internal static class NativePathSearch
{
    private const string RelativePath = "bench/native/bin/astar";

    private static IReadOnlyList<Dictionary<string, Timing>>? s_Runs;
    private static string? s_Missing;

    /// <param name="Searches">searches in one round: the map's pairs</param>
    /// <param name="Expanded">cells the round's searches expand together</param>
    /// <param name="PerSearch">nanoseconds per search</param>
    public sealed record Timing(int Searches, int Expanded, double PerSearch)
    {
        public double PerExpandedCell => PerSearch * Searches / Expanded;
    }

    /// <summary>
    /// The C search's figures for <paramref name="map"/> in the run matching <paramref name="launch"/>
    /// (the median of the runs for null), or null with the reason it is missing.
    /// </summary>
    public static Timing? For(string map, int? launch, out string reason)
    {
        reason = string.Empty;
        IReadOnlyList<Dictionary<string, Timing>> runs = Runs();
        if (runs.Count == 0)
        {
            reason = s_Missing!;
            return null;
        }
        if (launch is { } one)
            return runs[(one - 1) % runs.Count].GetValueOrDefault(map);
        List<Timing> all = runs.Select(run => run.GetValueOrDefault(map)).OfType<Timing>().OrderBy(static f => f.PerSearch).ToList();
        return all.Count == 0 ? null : all[(all.Count - 1) / 2];
    }

    private static IReadOnlyList<Dictionary<string, Timing>> Runs()
    {
        if (s_Runs is not null)
            return s_Runs;
        var runs = new List<Dictionary<string, Timing>>();
        string? executable = FindExecutable();
        if (executable is null)
        {
            s_Missing = "the C search is not built (bench/run builds " + RelativePath + ")";
            return s_Runs = runs;
        }
        string maps = Path.Combine(Path.GetTempPath(), "brambleway-astar-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            PathBenchMaps.WriteForNative(maps);
            for (int i = 0; i < PageJobAttribute.Launches; i++)
                runs.Add(RunOnce(executable, maps));
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or FormatException)
        {
            s_Missing = "the C search failed: " + ex.Message.Split('\n')[0];
            runs.Clear();
        }
        finally
        {
            File.Delete(maps);
        }
        return s_Runs = runs;
    }

    private static Dictionary<string, Timing> RunOnce(string executable, string maps)
    {
        var start = new ProcessStartInfo(executable) { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(maps);
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + executable);
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException(executable + " exited with " + process.ExitCode);
        var figures = new Dictionary<string, Timing>();
        foreach (string line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] fields = line.Split(' ');
            figures[fields[0]] = new Timing(int.Parse(fields[1], CultureInfo.InvariantCulture), int.Parse(fields[2], CultureInfo.InvariantCulture),
                double.Parse(fields[3], CultureInfo.InvariantCulture));
        }
        return figures;
    }

    private static string? FindExecutable()
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            string candidate = Path.Combine(folder.FullName, RelativePath);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
