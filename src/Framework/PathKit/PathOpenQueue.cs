using Brambleway.Engine.Collections;

namespace Olvane;

/// <summary>
/// The order in which a search expands its open cells: lowest f first and, among equal f, the cell that
/// entered the open table last. That is exactly the cell a scan of the whole open table in its
/// insertion order picks when every entry with f at or below the running minimum takes its place, so
/// the queue yields the same paths as that scan at O(log n) per step. A cell whose f was lowered later
/// leaves a stale entry behind; <see cref="PathFindJob"/> skips those.
/// </summary>
internal struct PathOpenQueue : IDisposable
{
    private NativeList<Entry> m_Heap;

    public PathOpenQueue(int initialCapacity, Allocator allocator) =>
        m_Heap = new NativeList<Entry>(initialCapacity, allocator);

    /// <param name="f">The cell's total estimate.</param>
    /// <param name="order">The cell's place in the open table's insertion order; larger is later.</param>
    public readonly void Push(float f, int order)
    {
        var entry = new Entry(f, order);
        m_Heap.Add(entry);
        Span<Entry> heap = m_Heap.AsSpan();
        int child = heap.Length - 1;
        while (child > 0)
        {
            int parent = (child - 1) / 2;
            if (!Before(entry, heap[parent]))
                break;
            heap[child] = heap[parent];
            child = parent;
        }
        heap[child] = entry;
    }

    /// <summary>Takes out the first entry; the queue must not be empty.</summary>
    public readonly (float f, int order) Pop()
    {
        Span<Entry> heap = m_Heap.AsSpan();
        Entry first = heap[0];
        Entry moved = heap[^1];
        heap = heap[..^1];
        m_Heap.RemoveAt(heap.Length);
        if (heap.Length > 0)
        {
            int parent = 0;
            while (true)
            {
                int child = 2 * parent + 1;
                if (child >= heap.Length)
                    break;
                if (child + 1 < heap.Length && Before(heap[child + 1], heap[child]))
                    child++;
                if (!Before(heap[child], moved))
                    break;
                heap[parent] = heap[child];
                parent = child;
            }
            heap[parent] = moved;
        }
        return (first.F, first.Order);
    }

    public void Dispose() => m_Heap.Dispose();

    private static bool Before(in Entry a, in Entry b) => a.F < b.F || (a.F == b.F && a.Order > b.Order);

    private readonly record struct Entry(float F, int Order);
}
