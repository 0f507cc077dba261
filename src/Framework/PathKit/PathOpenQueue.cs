using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Olvane;

/// <summary>
/// The order in which a search expands its open cells: lowest f first and, among equal f, the cell that
/// entered the open table last. That is exactly the cell a scan of the whole open table in its
/// insertion order picks when every entry with f at or below the running minimum takes its place, so
/// the queue yields the same paths as that scan at O(log n) per step. A cell whose f was lowered later
/// leaves a stale entry behind; the search skips those. Reused from search to search.
/// </summary>
internal sealed class PathOpenQueue
{
    private Entry[] m_Heap = new Entry[256];
    private int m_Count;

    public int Count => m_Count;

    public void Clear() => m_Count = 0;

    /// <param name="f">The cell's total estimate.</param>
    /// <param name="order">The cell's place in the open table's insertion order; larger is later.</param>
    /// <param name="cell">The cell's index.</param>
    public void Push(float f, int order, int cell)
    {
        if (m_Count == m_Heap.Length)
            Array.Resize(ref m_Heap, m_Count * 2);
        var entry = new Entry(f, order, cell);
        ref Entry heap = ref MemoryMarshal.GetArrayDataReference(m_Heap);
        int child = m_Count++;
        while (child > 0)
        {
            int parent = (child - 1) >> 1;
            ref Entry above = ref Unsafe.Add(ref heap, parent);
            if (!Before(entry, above))
                break;
            Unsafe.Add(ref heap, child) = above;
            child = parent;
        }
        Unsafe.Add(ref heap, child) = entry;
    }

    /// <summary>Takes out the first entry; the queue must not be empty.</summary>
    public Entry Pop()
    {
        ref Entry heap = ref MemoryMarshal.GetArrayDataReference(m_Heap);
        Entry first = heap;
        int count = --m_Count;
        if (count > 0)
        {
            Entry moved = Unsafe.Add(ref heap, count);
            int parent = 0;
            while (true)
            {
                int child = 2 * parent + 1;
                if (child >= count)
                    break;
                if (child + 1 < count && Before(Unsafe.Add(ref heap, child + 1), Unsafe.Add(ref heap, child)))
                    child++;
                ref Entry below = ref Unsafe.Add(ref heap, child);
                if (!Before(below, moved))
                    break;
                Unsafe.Add(ref heap, parent) = below;
                parent = child;
            }
            Unsafe.Add(ref heap, parent) = moved;
        }
        return first;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Before(in Entry a, in Entry b) => a.F < b.F || (a.F == b.F && a.Order > b.Order);

    public readonly record struct Entry(float F, int Order, int Cell);
}
