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
    private const int AgentCount = 500;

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
                rows.Add(ResultRow.NotMeasured(Area, $"Play scene, {AgentCount} agents, hidden window (drawing included): allocations, heap and working set, play vs menu", string.Empty, problem));
            else
                rows.AddRange(Rows("hidden window, drawing included, 60 fps", Measure(data, endpoint, ChildModes.Hidden)));
            return rows;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (WindowFigures Menu, WindowFigures Play, int Agents, int Walking) Measure(string data, string endpoint, string display)
    {
        (string[] fields, _) = ChildRun.Run(ChildModes.PlayMemory, data, endpoint, display);
        long[] numbers = fields.Select(static f => (long)ChildRun.Number(f)).ToArray();
        int width = MemoryWindow.Fields.Length;
        var menu = new WindowFigures(numbers[..width]);
        var play = new WindowFigures(numbers[width..(2 * width)]);
        Console.WriteLine($"{display}: menu {menu}; play {play}; agents {numbers[2 * width]}, walking at the end {numbers[2 * width + 1]}");
        return (menu, play, (int)numbers[2 * width], (int)numbers[2 * width + 1]);
    }

    private static IEnumerable<ResultRow> Rows(string how, (WindowFigures Menu, WindowFigures Play, int Agents, int Walking) run)
    {
        (WindowFigures menu, WindowFigures play, int agents, int walking) = run;
        string scene = $"Play scene, {agents} agents walking ({walking} still on a path at the end; sent to a far cell every {PlayMemoryProbe.ResendFrames / 60} s), {how}, {Frames} frames after {PlayMemoryProbe.SettleFrames} to settle";
        string baseline = $"menu scene, same process, {Frames} frames: ";
        yield return new ResultRow(Area, scene + ": managed bytes allocated per frame, whole process; in brackets the main thread's median frame and largest frame (a resend of the crowd starts a path search per agent)",
            $"{Figures.Bytes(play.PerFrame)}/frame ({Figures.Bytes(play.MedianFrame)}; {Figures.Bytes(play.LargestFrame)})",
            baseline + $"{Figures.Bytes(menu.PerFrame)}/frame ({Figures.Bytes(menu.MedianFrame)}; {Figures.Bytes(menu.LargestFrame)})",
            Ratio(play.PerFrame, menu.PerFrame), string.Empty, null);
        yield return new ResultRow(Area, scene + ": managed heap after a full collection",
            Figures.Bytes(play.Heap), baseline + Figures.Bytes(menu.Heap), (double)play.Heap / menu.Heap, string.Empty, null);
        yield return new ResultRow(Area, scene + ": working set after a full collection",
            Figures.Bytes(play.WorkingSet), baseline + Figures.Bytes(menu.WorkingSet), (double)play.WorkingSet / menu.WorkingSet, string.Empty, null);
        yield return new ResultRow(Area, scene + ": collections gen0/gen1/gen2",
            play.Collections, baseline + menu.Collections, null, string.Empty, null);
    }

    /// <summary>A ratio against a baseline of zero bytes has no meaning; the texts still show both.</summary>
    private static double? Ratio(double measured, double baseline) => baseline > 0 ? measured / baseline : null;

    /// <summary>One window's figures, in the order of <see cref="MemoryWindow.Fields"/>.</summary>
    private sealed record WindowFigures(long[] Values)
    {
        public double PerFrame => (double)Values[1] / Values[0];
        public long MedianFrame => Values[3];
        public long LargestFrame => Values[4];
        public string Collections => $"{Values[5]}/{Values[6]}/{Values[7]}";
        public long Heap => Values[8];
        public long WorkingSet => Values[9];

        public override string ToString() => string.Join(", ", MemoryWindow.Fields.Zip(Values, static (f, v) => f + " " + v));
    }
}
