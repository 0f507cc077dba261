namespace Brambleway.Engine.Logging;

/// <summary>Writes messages to standard error with their level; stack traces only for errors and exceptions.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object m_Gate = new();

    public void Write(in LogEntry entry)
    {
        lock (m_Gate)
        {
            Console.Error.WriteLine($"[{entry.Type}] {entry.Message}");
            if (entry.Type is LogType.Error or LogType.Exception or LogType.Assert && entry.StackTrace.Length > 0)
                Console.Error.WriteLine(entry.StackTrace);
        }
    }
}
