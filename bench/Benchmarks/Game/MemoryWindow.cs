using System.Diagnostics;

namespace Brambleway.Benchmarks.Game;

/// <summary>
/// Managed allocations and collections over a run of frames, then the managed heap after a full, compacting
/// collection and the process's working set. Allocations are counted for the whole process
/// (<see cref="GC.GetTotalAllocatedBytes"/>, precise; job and I/O threads included) and for the main thread
/// alone, whose count is also kept frame by frame (into an array made beforehand) for the median frame.
/// </summary>
internal sealed class MemoryWindow(int frames)
{
    public static readonly string[] Fields =
        ["frames", "process bytes", "main-thread bytes", "median frame bytes", "largest frame bytes", "gen0", "gen1", "gen2", "heap", "working set"];

    private readonly long[] m_FrameBytes = new long[frames];
    private readonly int[] m_Collections = new int[3];
    private long m_ProcessBytes;
    private long m_ThreadBytes;
    private long m_FrameStart;
    private int m_Frame;

    public void Begin()
    {
        for (int generation = 0; generation < 3; generation++)
            m_Collections[generation] = GC.CollectionCount(generation);
        m_Frame = 0;
        m_ThreadBytes = GC.GetAllocatedBytesForCurrentThread();
        m_FrameStart = m_ThreadBytes;
        m_ProcessBytes = GC.GetTotalAllocatedBytes(precise: true);
    }

    /// <summary>Ends a frame of the window: its main-thread allocations.</summary>
    public void EndFrame()
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        m_FrameBytes[m_Frame++] = now - m_FrameStart;
        m_FrameStart = now;
    }

    /// <returns>the window's figures, in the order of <see cref="Fields"/></returns>
    public long[] End()
    {
        long processBytes = GC.GetTotalAllocatedBytes(precise: true) - m_ProcessBytes;
        long threadBytes = GC.GetAllocatedBytesForCurrentThread() - m_ThreadBytes;
        long[] collections = Enumerable.Range(0, 3).Select(g => (long)(GC.CollectionCount(g) - m_Collections[g])).ToArray();
        long[] frameBytes = m_FrameBytes[..m_Frame].Order().ToArray();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        using Process self = Process.GetCurrentProcess();
        return [m_Frame, processBytes, threadBytes, frameBytes[m_Frame / 2], frameBytes[^1], collections[0], collections[1], collections[2], heap, self.WorkingSet64];
    }
}
