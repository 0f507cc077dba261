using System.Runtime.CompilerServices;

namespace Brambleway.Engine.Collections;

/// <summary>
/// A fixed number of unmanaged values in native memory, cleared to zero when created. Copies of the
/// struct share the same memory (job records carry copies); release it once with <see cref="Dispose"/>,
/// after which no copy may be used. Not thread-safe for writes to one element from two threads.
/// </summary>
public unsafe struct NativeArray<T> : IDisposable where T : unmanaged
{
    private T* m_Items;
    private int m_Length;
    private Allocator m_Allocator;

    public NativeArray(int length, Allocator allocator)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        m_Items = NativeHeap.Allocate<T>(length, allocator);
        m_Length = length;
        m_Allocator = allocator;
    }

    public readonly bool IsCreated => m_Items != null;

    public readonly int Length => m_Length;

    public readonly ref T this[int index]
    {
        get
        {
            ThrowIfNotCreated();
            if ((uint)index >= (uint)m_Length)
                throw new ArgumentOutOfRangeException(nameof(index), index, "index is outside the array");
            return ref m_Items[index];
        }
    }

    public readonly Span<T> AsSpan()
    {
        ThrowIfNotCreated();
        return new Span<T>(m_Items, m_Length);
    }

    public readonly T[] ToArray() => AsSpan().ToArray();

    public void Dispose()
    {
        ThrowIfNotCreated();
        NativeHeap.Free(m_Items, m_Allocator);
        this = default;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly void ThrowIfNotCreated()
    {
        if (m_Items == null)
            throw new ObjectDisposedException(nameof(NativeArray<T>), "the array was never created or has been disposed");
    }
}
