using System.Collections.Concurrent;
using System.Diagnostics;

namespace Brambleway.Engine.Logging;

/// <summary>Receives a message once it reaches the main thread.</summary>
public delegate void LogHook(string message, string stackTrace, LogType type);

/// <summary>
/// The engine log. Sinks see every message at once, on the logging thread. Hooks see messages on the
/// main thread only: messages from other threads wait until <see cref="DeliverPending"/> runs at the
/// start of the next frame. A message logged while a hook runs reaches the sinks but not the hooks again.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> s_Sinks = new() { new ConsoleLogSink() };
    private static readonly ConcurrentQueue<LogEntry> s_Pending = new();
    private static event LogHook? s_Hooks;
    private static int s_MainThreadId = Environment.CurrentManagedThreadId;
    [ThreadStatic] private static bool t_InHook;

    /// <summary>Raised on the main thread for every message (see the class remarks for re-entrancy).</summary>
    public static event LogHook MessageReceived
    {
        add => s_Hooks += value;
        remove => s_Hooks -= value;
    }

    public static void Info(object? message) => Write(LogType.Log, message);

    public static void Warning(object? message) => Write(LogType.Warning, message);

    public static void Error(object? message) => Write(LogType.Error, message);

    public static void Assert(object? message) => Write(LogType.Assert, message);

    /// <summary>Logs an exception as "TypeName: message" with the exception's own stack trace.</summary>
    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        string message = $"{exception.GetType().FullName}: {exception.Message}";
        Dispatch(new LogEntry(message, exception.StackTrace ?? string.Empty, LogType.Exception));
    }

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (s_Sinks) s_Sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_Sinks) s_Sinks.Remove(sink);
    }

    /// <summary>Removes every sink, the console one included (for hosts that route output elsewhere).</summary>
    public static void ClearSinks()
    {
        lock (s_Sinks) s_Sinks.Clear();
    }

    /// <summary>Hands messages logged on other threads to the hooks. Called by the world once per frame.</summary>
    public static void DeliverPending()
    {
        while (s_Pending.TryDequeue(out LogEntry entry))
            RunHooks(entry);
    }

    /// <summary>Marks the calling thread as the main thread (done by the world when it is created).</summary>
    internal static void BindMainThread() => s_MainThreadId = Environment.CurrentManagedThreadId;

    internal static void ResetForTests()
    {
        lock (s_Sinks) s_Sinks.Clear();
        s_Hooks = null;
        s_Pending.Clear();
        BindMainThread();
    }

    private static void Write(LogType type, object? message)
    {
        string text = message?.ToString() ?? "Null";
        Dispatch(new LogEntry(text, new StackTrace(2, true).ToString(), type));
    }

    private static void Dispatch(in LogEntry entry)
    {
        lock (s_Sinks)
        {
            foreach (ILogSink sink in s_Sinks)
                sink.Write(entry);
        }
        if (Environment.CurrentManagedThreadId == s_MainThreadId)
            RunHooks(entry);
        else
            s_Pending.Enqueue(entry);
    }

    private static void RunHooks(in LogEntry entry)
    {
        LogHook? hooks = s_Hooks;
        if (hooks is null || t_InHook)
            return;
        t_InHook = true;
        try
        {
            foreach (LogHook hook in hooks.GetInvocationList().Cast<LogHook>())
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
}
