using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Brambleway.Engine.Logging;

/// <summary>Receives a message written on the main thread, on the main thread.</summary>
public delegate void LogHook(string message, string stackTrace, LogType type);

/// <summary>
/// The engine log. Sinks see every message at once, on the thread that wrote it. Hooks see only the
/// messages written on the main thread, at once; messages that other threads write are not delivered
/// to them. A message logged while a hook runs reaches the sinks but not the hooks again.
/// <para>
/// A message is cheap: the file-line stack trace is taken only for the types that carry one
/// (<see cref="HasStackTrace"/>: errors and asserts; exceptions bring their own), so info and warning
/// messages cost no more than handing the text to the sinks.
/// </para>
/// <para>
/// Nothing a sink or a hook throws leaves the log. A sink that throws misses that message; its failure
/// is written as one exception message to the other sinks (and to the hooks, when on the main thread),
/// and a failure while writing that report is dropped, never reported again.
/// </para>
/// </summary>
public static class Log
{
    private static readonly object s_Gate = new();

    // Copied on every change, read without a lock: a message never waits for another thread's message.
    private static ILogSink[] s_Sinks = [new ConsoleLogSink()];
    private static LogHook? s_HookChain;
    private static LogHook[] s_Hooks = [];
    private static int s_TracedTypes = DefaultTracedTypes;
    private static int s_MainThreadId = Environment.CurrentManagedThreadId;
    [ThreadStatic] private static bool t_InHook;
    [ThreadStatic] private static bool t_ReportingSinkFailure;

    private const int DefaultTracedTypes = (1 << (int)LogType.Error) | (1 << (int)LogType.Assert);

    /// <summary>Raised on the main thread for every message written there (see the class remarks for re-entrancy).</summary>
    public static event LogHook MessageReceived
    {
        add
        {
            lock (s_Gate)
            {
                s_HookChain += value;
                s_Hooks = Flatten(s_HookChain);
            }
        }
        remove
        {
            lock (s_Gate)
            {
                s_HookChain -= value;
                s_Hooks = Flatten(s_HookChain);
            }
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Info(object? message) => Write(LogType.Log, message);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(object? message) => Write(LogType.Warning, message);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(object? message) => Write(LogType.Error, message);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Assert(object? message) => Write(LogType.Assert, message);

    /// <summary>Logs an exception as "TypeName: message" with the exception's own stack trace.</summary>
    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Dispatch(new LogEntry(Describe(exception), exception.StackTrace ?? string.Empty, LogType.Exception));
    }

    /// <summary>
    /// Whether messages of <paramref name="type"/> carry the file-line stack trace of the call that wrote
    /// them. At start: errors and asserts do, info and warnings do not (their stack trace is ""), and an
    /// exception always carries its own.
    /// </summary>
    public static bool HasStackTrace(LogType type) =>
        type == LogType.Exception || (Volatile.Read(ref s_TracedTypes) & (1 << (int)type)) != 0;

    /// <summary>
    /// Turns the file-line stack trace of <paramref name="type"/> on or off, for a hook or sink that reads
    /// it. A trace costs microseconds and kilobytes per message. Exceptions keep their own either way.
    /// </summary>
    public static void SetStackTrace(LogType type, bool capture)
    {
        if (!Enum.IsDefined(type))
            throw new ArgumentOutOfRangeException(nameof(type), type, "not a log type");
        lock (s_Gate)
            s_TracedTypes = capture ? s_TracedTypes | (1 << (int)type) : s_TracedTypes & ~(1 << (int)type);
    }

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (s_Gate)
            s_Sinks = [.. s_Sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_Gate)
        {
            int index = Array.IndexOf(s_Sinks, sink);
            if (index >= 0)
                s_Sinks = [.. s_Sinks[..index], .. s_Sinks[(index + 1)..]];
        }
    }

    /// <summary>Removes every sink, the console one included (for hosts that route output elsewhere).</summary>
    public static void ClearSinks()
    {
        lock (s_Gate)
            s_Sinks = [];
    }

    internal static int MainThreadId => s_MainThreadId;

    /// <summary>Marks the calling thread as the main thread (done by the world when it is created).</summary>
    internal static void BindMainThread() => s_MainThreadId = Environment.CurrentManagedThreadId;

    internal static void ResetForTests()
    {
        lock (s_Gate)
        {
            s_Sinks = [];
            s_HookChain = null;
            s_Hooks = [];
            s_TracedTypes = DefaultTracedTypes;
        }
        BindMainThread();
    }

    internal static string Describe(Exception exception) => $"{exception.GetType().FullName}: {MessageOf(exception)}";

    // Game code's own exception types may compute their message, and that may throw too.
    private static string MessageOf(Exception exception)
    {
        try
        {
            return exception.Message;
        }
        catch (Exception)
        {
            return "(its message could not be read)";
        }
    }

    // Two frames up is the caller of Info, Warning, Error or Assert; neither of those is inlined.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Write(LogType type, object? message)
    {
        string text = message?.ToString() ?? "Null";
        string trace = (Volatile.Read(ref s_TracedTypes) & (1 << (int)type)) != 0 ? new StackTrace(2, true).ToString() : string.Empty;
        Dispatch(new LogEntry(text, trace, type));
    }

    private static void Dispatch(in LogEntry entry)
    {
        ILogSink[] sinks = Volatile.Read(ref s_Sinks);
        List<(ILogSink Sink, Exception Failure)>? failures = null;
        foreach (ILogSink sink in sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception ex)
            {
                (failures ??= new()).Add((sink, ex));
            }
        }
        if (failures is not null && !t_ReportingSinkFailure)
            ReportSinkFailures(sinks, failures);
        if (Environment.CurrentManagedThreadId == s_MainThreadId)
            RunHooks(entry);
    }

    /// <summary>Each failure once, to the sinks that did not fail on the message; failures of that report are dropped.</summary>
    private static void ReportSinkFailures(ILogSink[] sinks, List<(ILogSink Sink, Exception Failure)> failures)
    {
        t_ReportingSinkFailure = true;
        try
        {
            foreach ((ILogSink failed, Exception failure) in failures)
            {
                var report = new LogEntry($"log sink {failed.GetType().FullName} failed: {Describe(failure)}", failure.StackTrace ?? string.Empty, LogType.Exception);
                foreach (ILogSink sink in sinks)
                {
                    if (failures.Exists(f => ReferenceEquals(f.Sink, sink)))
                        continue;
                    try
                    {
                        sink.Write(report);
                    }
                    catch (Exception)
                    {
                        // Never reported again: a report of a report could go on for ever.
                    }
                }
                if (Environment.CurrentManagedThreadId == s_MainThreadId)
                    RunHooks(report);
            }
        }
        finally
        {
            t_ReportingSinkFailure = false;
        }
    }

    private static void RunHooks(in LogEntry entry)
    {
        LogHook[] hooks = Volatile.Read(ref s_Hooks);
        if (hooks.Length == 0 || t_InHook)
            return;
        t_InHook = true;
        try
        {
            foreach (LogHook hook in hooks)
            {
                try
                {
                    hook(entry.Message, entry.StackTrace, entry.Type);
                }
                catch (Exception ex)
                {
                    Exception(ex);
                }
            }
        }
        finally
        {
            t_InHook = false;
        }
    }

    private static LogHook[] Flatten(LogHook? chain) =>
        chain is null ? [] : Array.ConvertAll(chain.GetInvocationList(), static d => (LogHook)d);
}
