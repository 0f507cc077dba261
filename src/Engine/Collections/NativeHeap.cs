using System.Runtime.InteropServices;

namespace Brambleway.Engine.Collections;

/// <summary>
/// Unmanaged memory for native containers and raw job blocks. Thread-safe, and allocates nothing on the
/// managed heap. Every block taken with <see cref="Allocate"/> must be given back with
/// <see cref="Free"/> under the same allocator; a freed block goes straight back to the system.
/// </summary>
public static unsafe class NativeHeap
{
    // Every block is aligned to a cache line, which also satisfies any alignment a caller may ask for.
    private const int MaxAlignment = 64;

    private static readonly long[] s_Live = new long[3];

    /// <summary>
    /// Takes <paramref name="size"/> bytes aligned to <paramref name="alignment"/> (a power of two, at
    /// most 64), cleared to zero. A size of 0 still yields a distinct block.
    /// </summary>
    public static void* Allocate(nuint size, nuint alignment, Allocator allocator)
    {
        void* block = AllocateUncleared(size, alignment, allocator);
        NativeMemory.Clear(block, size);
        return block;
    }

    /// <summary>Room for <paramref name="count"/> values of <typeparamref name="T"/>, aligned for T and cleared.</summary>
    public static T* Allocate<T>(int count, Allocator allocator) where T : unmanaged
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        return (T*)Allocate((nuint)count * (nuint)sizeof(T), AlignmentOf<T>(), allocator);
    }

    /// <summary>Like <see cref="Allocate{T}"/> but with undefined contents, for storage the caller fills before reading.</summary>
    internal static T* AllocateUncleared<T>(int count, Allocator allocator) where T : unmanaged
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        return (T*)AllocateUncleared((nuint)count * (nuint)sizeof(T), AlignmentOf<T>(), allocator);
    }

    private static void* AllocateUncleared(nuint size, nuint alignment, Allocator allocator)
    {
        ValidateAllocator(allocator);
        if (alignment == 0 || (alignment & (alignment - 1)) != 0 || alignment > MaxAlignment)
            throw new ArgumentOutOfRangeException(nameof(alignment), alignment, "alignment must be a power of two of at most 64");
        void* block = NativeMemory.AlignedAlloc(size == 0 ? 1 : size, MaxAlignment);
        Interlocked.Increment(ref s_Live[(int)allocator]);
        return block;
    }

    /// <summary>Gives back a block from <see cref="Allocate"/>; null is ignored.</summary>
    public static void Free(void* block, Allocator allocator)
    {
        ValidateAllocator(allocator);
        if (block == null)
            return;
        Interlocked.Decrement(ref s_Live[(int)allocator]);
        NativeMemory.AlignedFree(block);
    }

    /// <summary>Number of blocks of <paramref name="allocator"/> not yet freed (diagnostics and leak tests).</summary>
    internal static long LiveCount(Allocator allocator)
    {
        ValidateAllocator(allocator);
        return Interlocked.Read(ref s_Live[(int)allocator]);
    }

    private static nuint AlignmentOf<T>() where T : unmanaged
    {
        // The largest power of two dividing the size is a safe alignment for any field layout of T.
        nuint size = (nuint)sizeof(T);
        nuint alignment = size & (~size + 1);
        return alignment is 0 or > MaxAlignment ? MaxAlignment : alignment;
    }

    private static void ValidateAllocator(Allocator allocator)
    {
        if (allocator is not (Allocator.Persistent or Allocator.TempJob))
            throw new ArgumentOutOfRangeException(nameof(allocator), allocator, "use Allocator.Persistent or Allocator.TempJob");
    }
}
