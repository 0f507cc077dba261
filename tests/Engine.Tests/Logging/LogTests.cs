/*
 * Checks how the log delivers a message to sinks and hooks, and what happens when one of them
 * throws. The base class adds the Captured sink and the constructor here subscribes OnLogged, so a
 * test can compare what both sides received and in which order. Sinks get a message before the
 * hooks do. Messages from other threads go to sinks only. Tests that depend on order take Captured
 * or OnLogged out and add it again behind the failing one.
 */
using Brambleway.Engine.Logging;

namespace Brambleway.Engine.Tests.Logging;

public class LogTests : HostTest
{
    private readonly List<LogEntry> m_Hooked = new();

    public LogTests() => Log.MessageReceived += OnLogged;

    /// <summary>
    /// Packs the arguments back into a LogEntry, so that what the hooks heard can be compared
    /// directly with the entries of the sink.
    /// </summary>
    private void OnLogged(string message, string stackTrace, LogType type) => m_Hooked.Add(new LogEntry(message, stackTrace, type));

    [Fact]
    public void Every_level_reaches_sinks_and_hooks_and_errors_asserts_and_exceptions_carry_a_stack_trace()
    {
        Log.Info("i");
        Log.Warning("w");
        Log.Error("e");
        Log.Assert("a");
        Log.Exception(ThrownException());
        Assert.Equal([LogType.Log, LogType.Warning, LogType.Error, LogType.Assert, LogType.Exception], m_Hooked.Select(e => e.Type));
        Assert.Equal(["i", "w", "e", "a", "System.InvalidOperationException: x"], Captured.Entries.Select(e => e.Message));
        Assert.Equal(m_Hooked, Captured.Entries);
        const string here = nameof(Every_level_reaches_sinks_and_hooks_and_errors_asserts_and_exceptions_carry_a_stack_trace);
        Assert.Equal(["", ""], m_Hooked.Take(2).Select(e => e.StackTrace));
        // The trace starts at the caller of the log, with its file and line.
        Assert.StartsWith($"   at {typeof(LogTests).FullName}.{here}()", m_Hooked[2].StackTrace);
        Assert.Contains("LogTests.cs:line", m_Hooked[2].StackTrace);
        Assert.Contains(here, m_Hooked[3].StackTrace);
        // An exception entry carries the trace of the exception itself, so it names the method
        // that threw and not just the caller of the log.
        Assert.Contains(nameof(ThrownException), m_Hooked[4].StackTrace);
    }

    [Fact]
    public void The_stack_trace_of_info_and_warnings_can_be_turned_on_for_a_hook_that_reads_it()
    {
        Assert.False(Log.HasStackTrace(LogType.Log));
        Log.SetStackTrace(LogType.Log, true);
        Log.SetStackTrace(LogType.Error, false);
        Log.Info("traced");
        Log.Error("untraced");
        // Neither call above touches the Exception level, so its trace must still be there
        // although that of Error is off.
        Log.Exception(ThrownException());

        Assert.Contains(nameof(The_stack_trace_of_info_and_warnings_can_be_turned_on_for_a_hook_that_reads_it), m_Hooked[0].StackTrace);
        Assert.Equal("", m_Hooked[1].StackTrace);
        Assert.True(Log.HasStackTrace(LogType.Exception));
        Assert.NotEqual("", m_Hooked[2].StackTrace);
    }

    [Fact]
    public void Info_with_one_sink_allocates_nothing_beyond_its_message()
    {
        // The hook and Captured both store entries, and their growing lists would count as
        // allocations. CountingSink only raises a number.
        Log.MessageReceived -= OnLogged;
        Log.RemoveSink(Captured);
        var counting = new CountingSink();
        Log.AddSink(counting);
        // Warms up first, so that one-time costs of the first calls fall outside the measurement.
        // These 100 messages and the 1,000 measured ones give the 1,100 checked below.
        for (int i = 0; i < 100; i++)
            Log.Info("warm");

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1_000; i++)
            Log.Info("a message");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1_100, counting.Count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_message_logged_inside_a_hook_is_not_delivered_to_hooks_again()
    {
        // OnLogged subscribed earlier and has already stored "first" when this hook runs. The echo
        // goes to the sinks alone; if it reached the hooks, this one would echo its own echo
        // without end.
        Log.MessageReceived += (message, _, _) => Log.Info("echo of " + message);
        Log.Error("first");
        Assert.Equal(["first"], m_Hooked.Select(e => e.Message));
        Assert.Equal(["first", "echo of first"], Captured.Entries.Select(e => e.Message));
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_later_hooks_still_run()
    {
        // Hooks run in the order they subscribed, so OnLogged is moved behind the throwing hook to
        // show that the failure does not stop the chain. It hears only "w", because a failure
        // logged while hooks are running is not delivered to hooks.
        Log.MessageReceived -= OnLogged;
        Log.MessageReceived += (_, _, _) => throw new InvalidOperationException("hook failed");
        Log.MessageReceived += OnLogged;
        Log.Warning("w");
        Assert.Equal(["w"], m_Hooked.Select(e => e.Message));
        Assert.Contains(Captured.Entries, e => e.Type == LogType.Exception && e.Message.EndsWith("hook failed"));
    }

    [Fact]
    public void A_removed_hook_hears_nothing_more()
    {
        Log.Info("one");
        Log.MessageReceived -= OnLogged;
        Log.Info("two");
        Assert.Equal(["one"], m_Hooked.Select(e => e.Message));
    }

    [Fact]
    public void Messages_from_other_threads_reach_the_sinks_but_never_the_hooks()
    {
        var worker = new Thread(() =>
        {
            Log.Error("from worker");
            Log.Exception(new InvalidOperationException("worker failed"));
        });
        worker.Start();
        worker.Join();
        // Steps the world to show that worker messages are not merely queued for the hooks and
        // handed over in a later frame.
        Step(3);

        Assert.Empty(m_Hooked);
        Assert.Equal(["from worker", "System.InvalidOperationException: worker failed"], Captured.Entries.Select(e => e.Message));
        Assert.Contains("LogTests", Captured.Entries[0].StackTrace);
    }

    [Fact]
    public void A_throwing_sink_misses_that_message_and_its_failure_is_reported_once_through_the_others()
    {
        var throwing = new ThrowingSink();
        // Puts the throwing sink ahead of Captured, so the test also shows that a failure does not
        // keep the message from later sinks.
        Log.RemoveSink(Captured);
        Log.AddSink(throwing);
        Log.AddSink(Captured);

        Log.Error("kept");

        // One call means that the report of the failure was not offered to the sink that failed.
        // Captured gets the message first and the report after it.
        Assert.Equal(1, throwing.Calls);
        Assert.Equal(["kept", "log sink " + typeof(ThrowingSink).FullName + " failed: System.IO.IOException: sink broke"], Captured.Entries.Select(e => e.Message));
        Assert.Equal(LogType.Exception, Captured.Entries[1].Type);
        Assert.Contains(nameof(ThrowingSink.Write), Captured.Entries[1].StackTrace);
        // The report reaches the hooks too, before the message itself.
        Assert.Equal([LogType.Exception, LogType.Error], m_Hooked.Select(e => e.Type));
    }

    [Fact]
    public void Sinks_that_throw_on_every_message_and_on_the_reports_never_recurse_and_nothing_leaves_the_log()
    {
        var first = new ThrowingSink();
        var second = new ThrowingSink();
        var throwOnReports = new ThrowingSink { OnlyExceptions = true };
        Log.AddSink(first);
        Log.AddSink(second);
        Log.AddSink(throwOnReports);

        // Logs at the Exception level, so that throwOnReports fails on the message itself too and
        // all three sinks break in the same round.
        Exception? escaped = Record.Exception(() => Log.Exception(new InvalidOperationException("report me")));

        Assert.Null(escaped);
        // The message, then one report per failed sink, given only to the sink that did not fail.
        string report = "log sink " + typeof(ThrowingSink).FullName + " failed: System.IO.IOException: sink broke";
        Assert.Equal(["System.InvalidOperationException: report me", report, report, report], Captured.Entries.Select(e => e.Message));
        // Each broken sink was called once, for the message, and left out of all three reports.
        // Had the reports been offered to them, every report could have caused new ones.
        Assert.Equal((1, 1, 1), (first.Calls, second.Calls, throwOnReports.Calls));
        // The hooks hear the message last, since they are called for it only after the sinks and
        // their reports are done.
        Assert.Equal([report, report, report, "System.InvalidOperationException: report me"], m_Hooked.Select(e => e.Message));
    }

    [Fact]
    public void When_every_sink_but_one_and_every_hook_throw_the_log_still_ends_and_throws_nothing()
    {
        Log.AddSink(new ThrowingSink());
        Log.AddSink(new ThrowingSink { OnlyExceptions = true });
        Log.MessageReceived += (_, _, _) => throw new InvalidOperationException("hook broke too");

        Exception? escaped = Record.Exception(() => Log.Error("start"));

        Assert.Null(escaped);
        Assert.Equal("start", Captured.Entries[0].Message);
        // The exact number of reports is left open. At least one must follow "start", and the
        // upper bound shows that failures do not keep feeding each other.
        Assert.InRange(Captured.Entries.Count, 2, 20);
        Assert.Contains(Captured.Entries, e => e.Message == "System.InvalidOperationException: hook broke too");
    }

    [Fact]
    public void A_throwing_sink_on_another_thread_is_reported_there_and_the_thread_goes_on()
    {
        Log.AddSink(new ThrowingSink());
        Exception? escaped = null;
        var worker = new Thread(() => escaped = Record.Exception(() => Log.Warning("from worker")));
        worker.Start();
        worker.Join();

        Assert.Null(escaped);
        Assert.Equal(["from worker", "log sink " + typeof(ThrowingSink).FullName + " failed: System.IO.IOException: sink broke"], Captured.Entries.Select(e => e.Message));
        Assert.Empty(m_Hooked);
    }

    [Fact]
    public void An_exception_whose_message_throws_is_still_logged()
    {
        Exception? escaped = Record.Exception(() => Log.Exception(new UnreadableException()));

        Assert.Null(escaped);
        // Reading Message throws, so the entry is made of the type name and a fixed text.
        Assert.Equal([typeof(UnreadableException).FullName + ": (its message could not be read)"], Captured.Entries.Select(e => e.Message));
    }

    private sealed class UnreadableException : Exception
    {
        public override string Message => throw new InvalidOperationException("no message");
    }

    /// <summary>
    /// Throws and catches the exception because one that was only constructed has no stack trace.
    /// </summary>
    private static InvalidOperationException ThrownException()
    {
        try
        {
            throw new InvalidOperationException("x");
        }
        catch (InvalidOperationException ex)
        {
            return ex;
        }
    }

    private sealed class CountingSink : ILogSink
    {
        public int Count;

        public void Write(in LogEntry entry) => Count++;
    }

    private sealed class ThrowingSink : ILogSink
    {
        public int Calls;

        public bool OnlyExceptions { get; init; }

        public void Write(in LogEntry entry)
        {
            // Entries let through here are not counted, so Calls holds the number of times the
            // sink threw.
            if (OnlyExceptions && entry.Type != LogType.Exception)
                return;
            Calls++;
            throw new IOException("sink broke");
        }
    }
}
