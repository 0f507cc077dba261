using System.Runtime.CompilerServices;

namespace Brambleway.Engine.Collections;

/// <summary>
/// A growable list of unmanaged values in native memory. Copies of the struct share one list (a job and
/// its owner see the same contents); release it once with <see cref="Dispose"/>, after which no copy may
/// be used. Not thread-safe.
/// </summary>
public unsafe struct NativeList<T> : IDisposable where T : unmanaged
{
    private Header* m_Header;

    public NativeList(int initialCapacity, Allocator allocator)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(initialCapacity);
        m_Header = NativeHeap.Allocate<Header>(1, allocator);
        m_Header->Allocator = allocator;
        m_Header->Capacity = Math.Max(1, initialCapacity);
        m_Header->Items = NativeHeap.AllocateUncleared<T>(m_Header->Capacity, allocator);
    }

    public readonly bool IsCreated => m_Header != null;

    public readonly int Length => Checked->Length;

    public readonly int Capacity => Checked->Capacity;

    public readonly ref T this[int index]
    {
        get
        {
            Header* header = Checked;
            if ((uint)index >= (uint)header->Length)
                throw new ArgumentOutOfRangeException(nameof(index), index, "index is outside the list");
            return ref header->Items[index];
        }
    }

    private readonly Header* Checked
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if (m_Header == null)
                throw new ObjectDisposedException(nameof(NativeList<T>), "the list was never created or has been disposed");
            return m_Header;
        }
    }

    public readonly void Add(in T value)
    {
        Header* header = Checked;
        if (header->Length == header->Capacity)
            Grow(header, header->Capacity * 2);
        header->Items[header->Length++] = value;
    }

    /// <summary>Removes the value at <paramref name="index"/>; the values after it move down one place.</summary>
    public readonly void RemoveAt(int index)
    {
        Header* header = Checked;
        if ((uint)index >= (uint)header->Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, "index is outside the list");
        int after = header->Length - index - 1;
        new Span<T>(header->Items + index + 1, after).CopyTo(new Span<T>(header->Items + index, after));
        header->Length--;
    }

    public readonly void Clear() => Checked->Length = 0;

    /// <summary>The current contents; invalid once the list grows or is disposed.</summary>
    public readonly Span<T> AsSpan()
    {
        Header* header = Checked;
        return new Span<T>(header->Items, header->Length);
    }

    public readonly T[] ToArray() => AsSpan().ToArray();

    public void Dispose()
    {
        Header* header = Checked;
        Allocator allocator = header->Allocator;
        NativeHeap.Free(header->Items, allocator);
        NativeHeap.Free(header, allocator);
        m_Header = null;
    }

    private static void Grow(Header* header, int capacity)
    {
        T* items = NativeHeap.AllocateUncleared<T>(capacity, header->Allocator);
        new Span<T>(header->Items, header->Length).CopyTo(new Span<T>(items, capacity));
        NativeHeap.Free(header->Items, header->Allocator);
        header->Items = items;
        header->Capacity = capacity;
    }

    private struct Header
    {
        public T* Items;
        public int Length;
        public int Capacity;
        public Allocator Allocator;
    }
}
