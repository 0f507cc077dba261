using System.Runtime.InteropServices;

namespace Brambleway.Engine.Collections;

/// <summary>
/// Unmanaged memory for native containers and raw job blocks. Thread-safe, and allocates nothing on the
/// managed heap. Every block taken with <see cref="Allocate"/> must be given back with
/// <see cref="Free"/> under the same allocator.
/// </summary>
/// <remarks>
/// Blocks of 4 KB and more are kept after <see cref="Free"/> for reuse, by power-of-two size, up to a
/// fixed budget: searches and jobs allocate and release tables of similar sizes every frame, and
/// without the cache the system would take the pages back and fault them in again on the next use.
/// </remarks>
public static unsafe class NativeHeap
{
    // Room in front of every block: the header sits in its last 16 bytes, and it keeps blocks aligned to 64.
    private const int Prefix = 64;
    private const int MaxAlignment = 64;
    private const int NotCached = -1;
    private const int SmallestCachedShift = 12;
    private const int LargestCachedShift = 26;
    private const int BlocksPerSize = 32;
    private const long CacheBudget = 256L << 20;

    private static readonly long[] s_Live = new long[3];
    private static readonly SizeCache[] s_Cache = CreateCache();
    private static long s_CachedBytes;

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
        int sizeClass = SizeClassOf(size + Prefix);
        byte* raw = sizeClass == NotCached ? null : s_Cache[sizeClass].Take();
        if (raw == null)
            raw = (byte*)NativeMemory.AlignedAlloc(sizeClass == NotCached ? size + Prefix : (nuint)1 << sizeClass, MaxAlignment);
        byte* block = raw + Prefix;
        ((int*)block)[-1] = sizeClass;
        Interlocked.Increment(ref s_Live[(int)allocator]);
        return block;
    }

    /// <summary>Gives back a block from <see cref="Allocate"/>; null is ignored.</summary>
    public static void Free(void* block, Allocator allocator)
    {
        ValidateAllocator(allocator);
        if (block == null)
            return;
        int sizeClass = ((int*)block)[-1];
        byte* raw = (byte*)block - Prefix;
        Interlocked.Decrement(ref s_Live[(int)allocator]);
        if (sizeClass != NotCached && s_Cache[sizeClass].Keep(raw))
            return;
        NativeMemory.AlignedFree(raw);
    }

    /// <summary>Number of blocks of <paramref name="allocator"/> not yet freed (diagnostics and leak tests).</summary>
    internal static long LiveCount(Allocator allocator)
    {
        ValidateAllocator(allocator);
        return Interlocked.Read(ref s_Live[(int)allocator]);
    }

    // The power-of-two size of a cached block holding rawBytes; small blocks (which the system
    // allocator serves well) and huge ones are not cached.
    private static int SizeClassOf(nuint rawBytes)
    {
        if (rawBytes <= (nuint)1 << SmallestCachedShift)
            return NotCached;
        int shift = 64 - (int)ulong.LeadingZeroCount((ulong)rawBytes - 1);
        return shift <= LargestCachedShift ? shift : NotCached;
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

    private static SizeCache[] CreateCache()
    {
        var cache = new SizeCache[LargestCachedShift + 1];
        for (int shift = 0; shift < cache.Length; shift++)
            cache[shift] = new SizeCache(1L << shift);
        return cache;
    }

    /// <summary>Freed blocks of one size, kept for the next allocation of that size.</summary>
    private sealed class SizeCache(long blockBytes)
    {
        private readonly nint[] m_Blocks = new nint[BlocksPerSize];
        private int m_Count;

        public byte* Take()
        {
            lock (this)
            {
                if (m_Count == 0)
                    return null;
                Interlocked.Add(ref s_CachedBytes, -blockBytes);
                return (byte*)m_Blocks[--m_Count];
            }
        }

        public bool Keep(byte* raw)
        {
            lock (this)
            {
                if (m_Count == BlocksPerSize || Interlocked.Read(ref s_CachedBytes) + blockBytes > CacheBudget)
                    return false;
                m_Blocks[m_Count++] = (nint)raw;
                Interlocked.Add(ref s_CachedBytes, blockBytes);
                return true;
            }
        }
    }
}
