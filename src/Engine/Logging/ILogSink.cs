namespace Brambleway.Engine.Logging;

/// <summary>Receives every message, on the thread that logged it. Implementations must be thread-safe.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
