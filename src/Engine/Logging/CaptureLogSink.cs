/*
 * Appends entries to one list that doubles as its own lock, because Write runs on whichever thread
 * logs; queries filter snapshots taken through Entries.
 */
namespace Brambleway.Engine.Logging;

/// <summary>Keeps every message in memory, for tests and tools that inspect what was logged.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogEntry> m_Entries = new();

    public IReadOnlyList<LogEntry> Entries
    {
        // The copy lets callers enumerate while other threads keep logging.
        get { lock (m_Entries) return m_Entries.ToArray(); }
    }

    public void Write(in LogEntry entry)
    {
        lock (m_Entries) m_Entries.Add(entry);
    }

    public IReadOnlyList<string> Messages(LogType type) =>
        Entries.Where(e => e.Type == type).Select(e => e.Message).ToArray();

    /// <summary>
    /// Matches the whole message, case included; a substring does not count.
    /// </summary>
    public bool Contains(LogType type, string message) =>
        Entries.Any(e => e.Type == type && e.Message == message);

    public void Clear()
    {
        lock (m_Entries) m_Entries.Clear();
    }
}
