using Brambleway.Engine.Logging;

/// <summary>
/// The lines the in-game log console keeps: the newest <see cref="Capacity"/> lines of the log, and how
/// far the view is scrolled back from the newest. At the bottom (offset 0) the view follows new lines;
/// scrolled back, it stays on the lines it shows while new ones arrive. Main thread only.
/// </summary>
public sealed class LogConsoleBuffer
{
    private readonly LogConsoleLine[] m_Lines;
    private int m_First;
    private int m_Count;
    private int m_Offset;

    public LogConsoleBuffer(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        m_Lines = new LogConsoleLine[capacity];
    }

    public int Capacity => m_Lines.Length;

    public int Count => m_Count;

    /// <summary>Lines between the newest one and the newest one shown.</summary>
    public int ScrollOffset => m_Offset;

    /// <summary>Adds a message; one of several lines becomes several console lines, an empty one a single empty line.</summary>
    public void Add(LogType type, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        foreach (string line in message.ReplaceLineEndings("\n").Split('\n'))
            Append(new LogConsoleLine(type, line));
    }

    /// <summary>Moves the view back by <paramref name="lines"/> (forward when negative), as far as there are lines for a view of <paramref name="rows"/>.</summary>
    public void Scroll(int lines, int rows)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rows);
        m_Offset = (int)Math.Clamp((long)m_Offset + lines, 0, Math.Max(0, m_Count - rows));
    }

    public void ScrollToNewest() => m_Offset = 0;

    /// <summary>The lines a view of <paramref name="rows"/> shows, oldest first, so the newest is at the bottom.</summary>
    public void GetVisible(int rows, List<LogConsoleLine> into)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rows);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        int end = m_Count - m_Offset;
        for (int i = Math.Max(0, end - rows); i < end; i++)
            into.Add(m_Lines[(m_First + i) % m_Lines.Length]);
    }

    public void Clear()
    {
        Array.Clear(m_Lines);
        m_First = m_Count = m_Offset = 0;
    }

    private void Append(LogConsoleLine line)
    {
        if (m_Count < m_Lines.Length)
        {
            m_Lines[(m_First + m_Count) % m_Lines.Length] = line;
            m_Count++;
            if (m_Offset > 0)
                m_Offset++;
            return;
        }
        m_Lines[m_First] = line;
        m_First = (m_First + 1) % m_Lines.Length;
        // The oldest line dropped out; a view scrolled back keeps its lines while they last.
        if (m_Offset > 0)
            m_Offset = Math.Min(m_Offset + 1, m_Count - 1);
    }
}
