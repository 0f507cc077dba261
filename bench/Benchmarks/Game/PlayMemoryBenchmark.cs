using Brambleway.Benchmarks.Launcher;
using Brambleway.Benchmarks.Results;
using Brambleway.Engine.Raylib;

namespace Brambleway.Benchmarks.Game;

/// <summary>
/// Steady-state memory of the sample game's play scene with its crowd walking, against the menu scene of
/// the same process over as many frames, in a child process started like the app (extraction done on an
/// earlier start, dynamic-parameter request refused). Headless with frames unpaced, and, when there is a
/// display, again in a hidden window (paced at 60 fps) so that the drawing is included.
/// </summary>
internal static class PlayMemoryBenchmark
{
    private const string Area = "Sample game";
    private const int Frames = PlayMemoryProbe.MeasuredFrames;

    public static IReadOnlyList<ResultRow> Run()
    {
        string folder = Directory.CreateTempSubdirectory("brambleway-play-memory-").FullName;
        try
        {
            string data = Path.Combine(folder, "data");
            string endpoint = ClosedPort.Endpoint();
            // The first start extracts the package; the measured ones start warm.
            ChildRun.Run(ChildModes.WarmStart, data, endpoint);
            var rows = new List<ResultRow>(Rows("headless, frames unpaced", Measure(data, endpoint, ChildModes.Headless)));
            if (DisplayCheck.FindProblem() is { } problem)
                rows.Add(ResultRow.NotMeasured(Area, $"Play scene, 500 agents, hidden window: allocations per frame, play vs menu", string.Empty, problem));
            else
                rows.AddRange(Rows("hidden window, drawing included, 60 fps", Measure(data, endpoint, ChildModes.Hidden)));
            return rows;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (Figures Menu, Figures Play, int Agents, int Walking) Measure(string data, string endpoint, string display)
    {
        (string[] fields, _) = ChildRun.Run(ChildModes.PlayMemory, data, endpoint, display);
        long[] numbers = fields.Select(static f => (long)ChildRun.Number(f)).ToArray();
        int width = MemoryWindow.Fields.Length;
        var menu = new Figures(numbers[..width]);
        var play = new Figures(numbers[width..(2 * width)]);
        Console.WriteLine($"{display}: menu {menu}; play {play}; agents {numbers[2 * width]}, walking at the end {numbers[2 * width + 1]}");
        return (menu, play, (int)numbers[2 * width], (int)numbers[2 * width + 1]);
    }

    private static IEnumerable<ResultRow> Rows(string how, (Figures Menu, Figures Play, int Agents, int Walking) run)
    {
        (Figures menu, Figures play, int agents, int walking) = run;
        string scene = $"Play scene, {agents} agents walking ({walking} still on a path at the end; sent to a far cell every {PlayMemoryProbe.ResendFrames / 60} s), {how}, {Frames} frames after {PlayMemoryProbe.SettleFrames} to settle";
        string baseline = $"menu scene, same process, {Frames} frames: ";
        yield return new ResultRow(Area, scene + ": managed bytes allocated per frame, whole process (main thread alone in brackets)",
            $"{Bytes.Per(play)} ({Bytes.PerThread(play)})", baseline + $"{Bytes.Per(menu)} ({Bytes.PerThread(menu)})", Ratio(play.PerFrame, menu.PerFrame), string.Empty, null);
        yield return new ResultRow(Area, scene + ": managed heap after a full collection",
            Results.Figures.Bytes(play.Heap), baseline + Results.Figures.Bytes(menu.Heap), (double)play.Heap / menu.Heap, string.Empty, null);
        yield return new ResultRow(Area, scene + ": working set after a full collection",
            Results.Figures.Bytes(play.WorkingSet), baseline + Results.Figures.Bytes(menu.WorkingSet), (double)play.WorkingSet / menu.WorkingSet, string.Empty, null);
        yield return new ResultRow(Area, scene + ": collections gen0/gen1/gen2",
            play.Collections, baseline + menu.Collections, null, string.Empty, null);
    }

    /// <summary>A ratio against a baseline of zero bytes has no meaning; the texts still show both.</summary>
    private static double? Ratio(double measured, double baseline) => baseline > 0 ? measured / baseline : null;

    /// <summary>One window's figures, in the order of <see cref="MemoryWindow.Fields"/>.</summary>
    private sealed record Figures(long[] Values)
    {
        public long FrameCount => Values[0];
        public double PerFrame => (double)Values[1] / FrameCount;
        public double ThreadPerFrame => (double)Values[2] / FrameCount;
        public string Collections => $"{Values[3]}/{Values[4]}/{Values[5]}";
        public long Heap => Values[6];
        public long WorkingSet => Values[7];

        public override string ToString() => string.Join(", ", MemoryWindow.Fields.Zip(Values, static (f, v) => f + " " + v));
    }

    private static class Bytes
    {
        public static string Per(Figures f) => Results.Figures.Bytes(f.PerFrame) + "/frame";
        public static string PerThread(Figures f) => Results.Figures.Bytes(f.ThreadPerFrame) + "/frame";
    }
}
