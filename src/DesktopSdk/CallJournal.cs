namespace Brambleway.DesktopSdk;

/// <summary>Every call into the SDK in the order made, kept for tests and tools.</summary>
public sealed class CallJournal
{
    private readonly List<SdkCall> m_Calls = new();

    public IReadOnlyList<SdkCall> Calls => m_Calls;

    public IReadOnlyList<SdkCall> Of(string className, string method) =>
        m_Calls.Where(c => c.ClassName == className && c.Method == method).ToArray();

    public SdkCall Last => m_Calls.Count > 0 ? m_Calls[^1] : throw new InvalidOperationException("no call has been made");

    public void Clear() => m_Calls.Clear();

    internal void Add(SdkCall call) => m_Calls.Add(call);
}
