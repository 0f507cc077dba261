/*
 * Tests the in-game log console at two levels: its line buffer alone, through Add, Scroll and
 * GetVisible, and the LogConsole component fed by real Log calls. The component tests log first
 * and then call Step to run a frame before they read Rows, whose last element is the newest line.
 * Keys are simulated by putting a ManualInputSource in Mouse.Source.
 */
using Brambleway.Engine.Input;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Scene;
using Brambleway.Engine.UI;

namespace Brambleway.Client.Tests.GameValueTests;

public class LogConsoleTests : ClientTest
{
    [Fact]
    public void The_buffer_keeps_the_newest_lines_with_the_newest_last()
    {
        // The capacity counts lines, not messages: the second message splits at its line break, so
        // five lines meet a capacity of four and "one" is dropped.
        var buffer = new LogConsoleBuffer(4);
        buffer.Add(LogType.Log, "one");
        buffer.Add(LogType.Warning, "two\nthree");
        buffer.Add(LogType.Error, "four");
        buffer.Add(LogType.Exception, "five");

        Assert.Equal(["three", "four", "five"], Visible(buffer, 3).Select(l => l.Text));
        // Asking for ten rows returns just the four held, and both halves of the split message
        // keep its Warning type.
        Assert.Equal([LogType.Warning, LogType.Warning, LogType.Error, LogType.Exception], Visible(buffer, 10).Select(l => l.Type));
    }

    [Fact]
    public void A_view_scrolled_back_stays_on_its_lines_while_new_ones_arrive_and_stops_at_the_oldest()
    {
        var buffer = new LogConsoleBuffer(6);
        foreach (string line in new[] { "a", "b", "c", "d", "e" })
            buffer.Add(LogType.Log, line);

        buffer.Scroll(2, rows: 2);
        Assert.Equal(["b", "c"], Visible(buffer, 2).Select(l => l.Text));
        buffer.Add(LogType.Log, "f");
        // The seventh line pushes out "a", so the view's distance from the newest line must have
        // grown from 2 to 4 for "b" and "c" to stay in view.
        buffer.Add(LogType.Log, "g");
        Assert.Equal(["b", "c"], Visible(buffer, 2).Select(l => l.Text));

        // Six lines less two rows allow 4 lines back at most, where the view already is, so a
        // further 100 changes nothing.
        buffer.Scroll(100, rows: 2);
        Assert.Equal(["b", "c"], Visible(buffer, 2).Select(l => l.Text));
        buffer.Scroll(-100, rows: 2);
        Assert.Equal(["f", "g"], Visible(buffer, 2).Select(l => l.Text));
    }

    [Fact]
    public void The_console_shows_the_log_with_levels_newest_at_the_bottom_and_scrolls_with_page_keys()
    {
        var input = new ManualInputSource();
        Mouse.Source = input;
        var obj = new SceneObject("DebugConsole");
        LogConsole console = obj.AddComponent<LogConsole>();
        Assert.True(obj.GetComponent<Canvas>()!.SortingOrder > 1000);

        for (int i = 0; i < 30; i++)
            Log.Info("line " + i);
        Log.Warning("careful");
        Log.Error("broken");
        Step();

        Assert.Equal("[Error] broken", console.Rows[^1].Value);
        Assert.Equal("[Warning] careful", console.Rows[^2].Value);
        Assert.Equal("[Info] line 29", console.Rows[^3].Value);
        Assert.NotEqual(console.Rows[^1].Color, console.Rows[^3].Color);

        input.HeldKeys.Add(Key.PageUp);
        Step();
        // Back as far as the oldest line goes: it tops the view.
        Assert.Equal("[Info] line 0", console.Rows[0].Value);
        Assert.Equal("[Info] line 19", console.Rows[^1].Value);
        input.HeldKeys.Clear();
        input.HeldKeys.Add(Key.End);
        Step();
        Assert.Equal("[Error] broken", console.Rows[^1].Value);
    }

    [Fact]
    public void A_hidden_console_collects_nothing_and_starts_with_empty_rows()
    {
        var obj = new SceneObject("DebugConsole");
        LogConsole console = obj.AddComponent<LogConsole>();
        obj.SetActive(false);

        Log.Info("while hidden");
        obj.SetActive(true);
        Step();

        Assert.Equal(0, console.Buffer.Count);
        Assert.All(console.Rows, r => Assert.Equal("", r.Value));
    }

    [Fact]
    public void Messages_of_other_threads_reach_the_console_too()
    {
        var obj = new SceneObject("DebugConsole");
        LogConsole console = obj.AddComponent<LogConsole>();

        var worker = new Thread(() => Log.Error("from a worker"));
        worker.Start();
        // Joining before the next log call fixes the order of the two messages, which the row
        // checks below depend on.
        worker.Join();
        Log.Info("from the main thread");
        Step();

        Assert.Equal("[Error] from a worker", console.Rows[^2].Value);
        Assert.Equal("[Info] from the main thread", console.Rows[^1].Value);
    }

    private static List<LogConsoleLine> Visible(LogConsoleBuffer buffer, int rows)
    {
        var lines = new List<LogConsoleLine>();
        buffer.GetVisible(rows, lines);
        return lines;
    }
}
