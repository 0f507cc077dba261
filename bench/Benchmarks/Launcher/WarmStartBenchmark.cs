using Brambleway.Benchmarks.Results;

namespace Brambleway.Benchmarks.Launcher;

/// <summary>
/// Process start to the game's entry component attached, with the app's own set-up in a child process
/// (headless, paced at 60 frames a second like the app) and a dynamic-parameter service that refuses the
/// connection. The first run on a fresh data folder extracts the package (the cold start); the warm runs
/// that follow find it extracted. The baseline is the same executable building nothing and quitting at
/// its first frame: the floor of a process start and the host. Warm runs and baseline runs alternate.
/// The wall time is the parent's, from Process.Start to the arrival of the child's result line.
/// </summary>
internal static class WarmStartBenchmark
{
    private const int Runs = 10;
    private const string Area = "Launcher";

    public static IReadOnlyList<ResultRow> Run()
    {
        string folder = Directory.CreateTempSubdirectory("brambleway-warm-start-").FullName;
        try
        {
            return Measure(Path.Combine(folder, "data"), Path.Combine(folder, "floor"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static IReadOnlyList<ResultRow> Measure(string data, string floorData)
    {
        string endpoint = ClosedPort.Endpoint();
        (double coldTime, int coldFrames) = Start(ChildModes.WarmStart, data, endpoint);
        var warm = new List<(double Time, int Frames)>();
        var floor = new List<double>();
        for (int run = 0; run < Runs; run++)
        {
            if (run % 2 == 0)
                warm.Add(Start(ChildModes.WarmStart, data, endpoint));
            floor.Add(Start(ChildModes.FirstFrame, floorData).Time);
            if (run % 2 == 1)
                warm.Add(Start(ChildModes.WarmStart, data, endpoint));
        }

        double warmTime = Medians.Of(warm.Select(static w => w.Time)), floorTime = Medians.Of(floor);
        double warmFrames = Medians.Of(warm.Select(static w => (double)w.Frames));
        Console.WriteLine($"cold start {coldTime:F0} ms in {coldFrames} frames; warm ms [{string.Join(", ", warm.Select(static w => w.Time.ToString("F0")))}], " +
            $"frames [{string.Join(", ", warm.Select(static w => w.Frames))}]; floor ms [{string.Join(", ", floor.Select(static f => f.ToString("F0")))}]");
        string baseline = $"same executable building nothing, quitting at its first frame ({Runs} runs, alternating): ";
        return
        [
            new ResultRow(Area, $"Warm start: process start to AppMain attached, package already extracted, dynamic-parameter request refused at once (headless, paced at 60 fps; median of {Runs})",
                Figures.Milliseconds(warmTime), baseline + Figures.Milliseconds(floorTime), warmTime / floorTime, string.Empty, null),
            new ResultRow(Area, "Warm start: frames to AppMain attached (the request ends on a later frame; extraction and update steps end at once)",
                warmFrames.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + $" frames (range {warm.Min(static w => w.Frames)}–{warm.Max(static w => w.Frames)})", "the baseline quits in frame 1", null, string.Empty, null),
            new ResultRow(Area, "Cold start: the first run on a fresh data folder, extracting the sample game's package, to AppMain attached",
                Figures.Milliseconds(coldTime) + $" in {coldFrames} frames", baseline + Figures.Milliseconds(floorTime), coldTime / floorTime, string.Empty, null),
        ];
    }

    private static (double Time, int Frames) Start(string mode, params string[] arguments)
    {
        (string[] fields, TimeSpan untilResult) = ChildRun.Run([mode, .. arguments]);
        return (untilResult.TotalMilliseconds, (int)ChildRun.Number(fields[0]));
    }
}
