/*
 * Checks how Log delivers a message along two paths: to sinks, seen through Captured, and to
 * MessageReceived hooks, seen through m_Hooked. Comparing the two lists shows where the paths
 * part: sinks also get messages logged inside a hook, and get messages from other threads before
 * the next frame.
 */
using Brambleway.Engine.Logging;

namespace Brambleway.Engine.Tests.Logging;

public class LogTests : HostTest
{
    private readonly List<LogEntry> m_Hooked = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so Record is subscribed before any hook a test
    /// adds itself.
    /// </summary>
    public LogTests() => Log.MessageReceived += Record;

    private void Record(string message, string stackTrace, LogType type) => m_Hooked.Add(new LogEntry(message, stackTrace, type));

    [Fact]
    public void Every_level_reaches_sinks_and_hooks_with_a_stack_trace()
    {
        Log.Info("i");
        Log.Warning("w");
        Log.Error("e");
        Log.Assert("a");
        Log.Exception(new InvalidOperationException("x"));
        Assert.Equal([LogType.Log, LogType.Warning, LogType.Error, LogType.Assert, LogType.Exception], m_Hooked.Select(e => e.Type));
        Assert.Equal(["i", "w", "e", "a", "System.InvalidOperationException: x"], Captured.Entries.Select(e => e.Message));
        // Index 2 is the Error entry; its trace must lead back to the method that logged it.
        Assert.Contains(nameof(Every_level_reaches_sinks_and_hooks_with_a_stack_trace), m_Hooked[2].StackTrace);
    }

    [Fact]
    public void A_message_logged_inside_a_hook_is_not_delivered_to_hooks_again()
    {
        // This hook logs on each delivery, so it would call itself without end if its own message
        // came back to hooks.
        Log.MessageReceived += (message, _, _) => Log.Info("echo of " + message);
        Log.Error("first");
        Assert.Equal(["first"], m_Hooked.Select(e => e.Message));
        Assert.Equal(["first", "echo of first"], Captured.Entries.Select(e => e.Message));
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_later_hooks_still_run()
    {
        // Subscribes Record again behind the throwing hook, so it is reached only if delivery
        // continues after the exception.
        Log.MessageReceived -= Record;
        Log.MessageReceived += (_, _, _) => throw new InvalidOperationException("hook failed");
        Log.MessageReceived += Record;
        Log.Warning("w");
        Assert.Equal(["w"], m_Hooked.Select(e => e.Message));
        Assert.Contains(Captured.Entries, e => e.Type == LogType.Exception && e.Message.EndsWith("hook failed"));
    }

    [Fact]
    public async Task Messages_from_other_threads_reach_hooks_on_the_main_thread_next_frame()
    {
        int hookThread = -1;
        Log.MessageReceived += (_, _, _) => hookThread = Environment.CurrentManagedThreadId;
        await Task.Run(() => Log.Error("from worker")).ConfigureAwait(true);
        // Before the frame step the worker's message is in the sinks but not yet in the hooks.
        Assert.Empty(m_Hooked);
        Assert.Single(Captured.Entries);
        Step();
        Assert.Equal(["from worker"], m_Hooked.Select(e => e.Message));
        Assert.Equal(Environment.CurrentManagedThreadId, hookThread);
    }
}
