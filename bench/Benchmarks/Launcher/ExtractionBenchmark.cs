using System.Diagnostics;
using Brambleway.Benchmarks.Results;

namespace Brambleway.Benchmarks.Launcher;

/// <summary>
/// The launcher's extraction step on a first start: 2,000 package files of mixed sizes, 200 MiB in all,
/// into an empty resource root, against the operating system's copy of the same package folder
/// (<c>cp -R</c> into an empty folder), in alternating rounds of one run. Every round writes into a new,
/// empty folder; the page cache is flushed (<c>sync</c>) before each, outside the timed part.
/// </summary>
internal static class ExtractionBenchmark
{
    private const int FileCount = 2000;
    private const long TotalBytes = 200L * 1024 * 1024;
    private const int Seed = 20240701;
    private const int Rounds = 5;
    private const string Area = "Launcher";

    public static IReadOnlyList<ResultRow> Run()
    {
        string folder = Directory.CreateTempSubdirectory("brambleway-extraction-").FullName;
        try
        {
            return Measure(folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static IReadOnlyList<ResultRow> Measure(string folder)
    {
        string install = Path.Combine(folder, "install");
        string content = Path.Combine(install, "PackageContent");
        long packageBytes = SyntheticPackage.Write(content, FileCount, TotalBytes, Seed);
        string endpoint = ClosedPort.Endpoint();

        var launcherTimes = new List<double>();
        var copyTimes = new List<double>();
        var frames = new List<int>();
        // One extraction first, unmeasured, so that the launcher's code is compiled and the package read once.
        Extract(install, Path.Combine(folder, "warm-up"), endpoint);
        for (int round = 0; round < Rounds; round++)
        {
            bool launcherFirst = round % 2 == 0;
            for (int turn = 0; turn < 2; turn++)
            {
                string target = Path.Combine(folder, $"round{round}-{turn}");
                if (launcherFirst == (turn == 0))
                {
                    (TimeSpan time, int frameCount) = Extract(install, target, endpoint);
                    launcherTimes.Add(time.TotalMilliseconds);
                    frames.Add(frameCount);
                }
                else
                {
                    copyTimes.Add(Copy(content, target).TotalMilliseconds);
                }
                Directory.Delete(target, recursive: true);
            }
        }

        double launcher = Medians.Of(launcherTimes), copy = Medians.Of(copyTimes);
        Console.WriteLine($"extraction of {FileCount} files, {packageBytes / (1024.0 * 1024):F1} MiB: launcher ms [{string.Join(", ", launcherTimes.Select(static t => t.ToString("F0")))}], " +
            $"cp -R ms [{string.Join(", ", copyTimes.Select(static t => t.ToString("F0")))}], frames [{string.Join(", ", frames)}]");
        string what = $"{FileCount:N0} package files, {Figures.Bytes(TotalBytes)} (1 KiB–3 MiB, median ~1.6 KiB), into an empty resource root, headless, frames unpaced";
        string how = "; the step copies 15 files per batch and waits for the end of a frame after each copy, so a batch takes a frame";
        string baseline = $"cp -R of the package folder into an empty folder ({Rounds} alternating rounds): ";
        return
        [
            new ResultRow(Area, "Extraction step, total: " + what + how + $" (median of {Rounds})", Figures.Milliseconds(launcher),
                baseline + Figures.Milliseconds(copy), launcher / copy, string.Empty, null),
            new ResultRow(Area, "Extraction step, time per file (total ÷ 2,000)", Figures.Milliseconds(launcher / FileCount),
                baseline + Figures.Milliseconds(copy / FileCount) + " per file", launcher / copy, string.Empty, null),
            new ResultRow(Area, "Extraction step, frames from entering the step to its end", Figures.Number(Medians.Of(frames.Select(static f => (double)f))) + " frames",
                $"{FileCount:N0} files ÷ 15 per batch = {Math.Ceiling(FileCount / 15.0)} batches", null, string.Empty, null),
        ];
    }

    private static (TimeSpan Time, int Frames) Extract(string install, string data, string endpoint)
    {
        Directory.CreateDirectory(data);
        Sync();
        return LauncherExtraction.Run(install, data, endpoint);
    }

    private static TimeSpan Copy(string content, string target)
    {
        Sync();
        var clock = Stopwatch.StartNew();
        RunTool("cp", "-R", content, target);
        return clock.Elapsed;
    }

    /// <summary>Writes back what earlier rounds left in the page cache, so no round pays for another's writes.</summary>
    private static void Sync() => RunTool("sync");

    private static void RunTool(string tool, params string[] arguments)
    {
        using Process process = Process.Start(new ProcessStartInfo(tool, arguments) { UseShellExecute = false })!;
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{tool} {string.Join(' ', arguments)} exited with {process.ExitCode}");
    }
}
