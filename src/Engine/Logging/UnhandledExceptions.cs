namespace Brambleway.Engine.Logging;

/// <summary>
/// The last words of a process that an exception ends: one line on standard error naming the exception's
/// type, its message, the thread and where it was thrown, before the runtime's own report. Exceptions in
/// game callbacks never get here (the frame loop logs them and goes on); this is for the rest, on any
/// thread: start-up, the host, threads and timers of game code.
/// </summary>
public static class UnhandledExceptions
{
    private static TextWriter? s_Error;

    /// <summary>Writes the line to <paramref name="error"/> for every exception that ends the process. Call once, first thing in Main.</summary>
    public static void ReportTo(TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        // The caller is the main thread; a world made later binds the same one.
        Log.BindMainThread();
        if (Interlocked.Exchange(ref s_Error, error) is null)
            AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    /// <summary>
    /// The line: "Brambleway: unhandled System.X on the main thread: message, at Type.Method(...) in
    /// file:line 12" (or "on thread "name" (#7)" for another thread).
    /// A wrapper that only carries another exception (a type initializer's, a reflected call's, a single
    /// aggregate's) is looked through. Line breaks of the message become spaces; "where" is the first
    /// frame of the exception's trace, the place it was thrown.
    /// </summary>
    public static string Describe(object exception, Thread thread)
    {
        ArgumentNullException.ThrowIfNull(exception);
        ArgumentNullException.ThrowIfNull(thread);
        string on = thread.ManagedThreadId == Log.MainThreadId ? "the main thread"
            : string.IsNullOrEmpty(thread.Name) ? $"thread #{thread.ManagedThreadId}"
            : $"thread \"{thread.Name}\" (#{thread.ManagedThreadId})";
        if (exception is not Exception ex)
            return $"Brambleway: unhandled {exception.GetType().FullName} on {on}: {OneLine(exception.ToString() ?? string.Empty)}, where unknown";
        ex = Unwrap(ex);
        return $"Brambleway: unhandled {ex.GetType().FullName} on {on}: {OneLine(ex.Message)}, {Where(ex)}";
    }

    private static void OnUnhandled(object sender, UnhandledExceptionEventArgs args)
    {
        try
        {
            TextWriter? error = Volatile.Read(ref s_Error);
            error?.WriteLine(Describe(args.ExceptionObject, Thread.CurrentThread));
            error?.Flush();
        }
        catch (Exception)
        {
            // The process is ending anyway; the runtime's report still follows.
        }
    }

    private static Exception Unwrap(Exception exception)
    {
        while (exception.InnerException is { } inner
            && (exception is System.Reflection.TargetInvocationException or TypeInitializationException
                || (exception is AggregateException aggregate && aggregate.InnerExceptions.Count == 1)))
            exception = inner;
        return exception;
    }

    private static string Where(Exception exception)
    {
        string? trace = exception.StackTrace;
        if (string.IsNullOrWhiteSpace(trace))
            return "where unknown";
        string first = trace.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        return first.StartsWith("at ", StringComparison.Ordinal) ? first : "at " + first;
    }

    private static string OneLine(string text) => string.Join(' ', text.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
