using System.Collections;

namespace Brambleway.DesktopSdk;

/// <summary>
/// The calls into the SDK in the order made, kept for tests and tools: every call, or with a capacity
/// only the last that many, the oldest giving way to the newest.
/// </summary>
public sealed class CallJournal
{
    private readonly List<SdkCall> m_Calls = new();
    private readonly int? m_Capacity;
    private int m_Oldest;

    /// <param name="capacity">how many of the last calls are kept; null keeps every call</param>
    public CallJournal(int? capacity = null)
    {
        if (capacity is < 1)
            throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "a journal keeps at least one call");
        m_Capacity = capacity;
        Calls = new OldestFirst(this);
    }

    /// <summary>The calls kept, oldest first.</summary>
    public IReadOnlyList<SdkCall> Calls { get; }

    public IReadOnlyList<SdkCall> Of(string className, string method) =>
        Calls.Where(c => c.ClassName == className && c.Method == method).ToArray();

    public SdkCall Last => m_Calls.Count > 0 ? Calls[^1] : throw new InvalidOperationException("no call has been made");

    public void Clear()
    {
        m_Calls.Clear();
        m_Oldest = 0;
    }

    internal void Add(SdkCall call)
    {
        if (m_Calls.Count == m_Capacity)
        {
            m_Calls[m_Oldest] = call;
            m_Oldest = (m_Oldest + 1) % m_Calls.Count;
        }
        else
        {
            m_Calls.Add(call);
        }
    }

    private sealed class OldestFirst(CallJournal journal) : IReadOnlyList<SdkCall>
    {
        public int Count => journal.m_Calls.Count;

        public SdkCall this[int index]
        {
            get
            {
                ArgumentOutOfRangeException.ThrowIfNegative(index);
                ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
                return journal.m_Calls[(journal.m_Oldest + index) % Count];
            }
        }

        public IEnumerator<SdkCall> GetEnumerator()
        {
            for (int i = 0; i < Count; i++)
                yield return this[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
