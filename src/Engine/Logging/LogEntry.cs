namespace Brambleway.Engine.Logging;

/// <summary>One message as the log delivers it to sinks and hooks.</summary>
public readonly record struct LogEntry(string Message, string StackTrace, LogType Type);
