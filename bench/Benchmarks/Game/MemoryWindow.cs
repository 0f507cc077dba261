using System.Diagnostics;

namespace Brambleway.Benchmarks.Game;

/// <summary>
/// Managed allocations and collections over a run of frames, then the managed heap after a full, compacting
/// collection and the process's working set. Allocations are counted two ways: the whole process
/// (<see cref="GC.GetTotalAllocatedBytes"/>, precise; job and I/O threads included) and the main thread alone.
/// </summary>
internal sealed class MemoryWindow
{
    private long m_ProcessBytes;
    private long m_ThreadBytes;
    private readonly int[] m_Collections = new int[3];

    public void Begin()
    {
        for (int generation = 0; generation < 3; generation++)
            m_Collections[generation] = GC.CollectionCount(generation);
        m_ThreadBytes = GC.GetAllocatedBytesForCurrentThread();
        m_ProcessBytes = GC.GetTotalAllocatedBytes(precise: true);
    }

    /// <returns>the window's figures, in the order of <see cref="Fields"/></returns>
    public long[] End(int frames)
    {
        long processBytes = GC.GetTotalAllocatedBytes(precise: true) - m_ProcessBytes;
        long threadBytes = GC.GetAllocatedBytesForCurrentThread() - m_ThreadBytes;
        long[] collections = Enumerable.Range(0, 3).Select(g => (long)(GC.CollectionCount(g) - m_Collections[g])).ToArray();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        using Process self = Process.GetCurrentProcess();
        return [frames, processBytes, threadBytes, collections[0], collections[1], collections[2], heap, self.WorkingSet64];
    }

    public static readonly string[] Fields = ["frames", "process bytes", "main-thread bytes", "gen0", "gen1", "gen2", "heap", "working set"];
}
