using System.Runtime.CompilerServices;

namespace Brambleway.Engine.Collections;

/// <summary>
/// A hash map of unmanaged keys and values in native memory whose enumeration order is insertion order:
/// a new key goes after every key present, replacing a value keeps the key's place, and removing a key
/// closes the gap. Copies of the struct share one map; release it once with <see cref="Dispose"/>, after
/// which no copy may be used. Any number of threads may read at once while nobody writes; writes are
/// not thread-safe. Refs handed out stay valid until the next key is added or the map is compacted.
/// The values are stored apart from the keys, in the entries' order, so that
/// <see cref="CompactValues"/> can hand them out as one span.
/// </summary>
public unsafe struct NativeHashMap<TKey, TValue> : IDisposable
    where TKey : unmanaged, IEquatable<TKey>
    where TValue : unmanaged
{
    private const int Removed = -1;

    private Header* m_Header;

    public NativeHashMap(int initialCapacity, Allocator allocator)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(initialCapacity);
        m_Header = NativeHeap.Allocate<Header>(1, allocator);
        m_Header->Allocator = allocator;
        Allocate(m_Header, Math.Max(1, initialCapacity));
    }

    public readonly bool IsCreated => m_Header != null;

    /// <summary>Number of keys held.</summary>
    public readonly int Count => Checked->Count;

    /// <summary>Number of entries the map holds before it has to grow.</summary>
    public readonly int Capacity => Checked->Capacity;

    public readonly TValue this[in TKey key]
    {
        get
        {
            ref TValue value = ref GetValueRefOrNullRef(key);
            if (Unsafe.IsNullRef(ref value))
                throw new KeyNotFoundException($"the key {key} is not in the map");
            return value;
        }
        set => GetValueRefOrAddDefault(key, out _) = value;
    }

    private readonly Header* Checked
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if (m_Header == null)
                throw new ObjectDisposedException(nameof(NativeHashMap<TKey, TValue>), "the map was never created or has been disposed");
            return m_Header;
        }
    }

    /// <summary>Adds the key with its value unless the key is already there; the value held then stays.</summary>
    public readonly bool TryAdd(in TKey key, in TValue value)
    {
        ref TValue slot = ref GetValueRefOrAddDefault(key, out bool exists);
        if (exists)
            return false;
        slot = value;
        return true;
    }

    /// <summary>Adds a key that must not be there yet.</summary>
    public readonly void Add(in TKey key, in TValue value)
    {
        if (!TryAdd(key, value))
            throw new ArgumentException($"the key {key} is already in the map", nameof(key));
    }

    public readonly bool ContainsKey(in TKey key) => Find(Checked, key, HashOf(key)) >= 0;

    public readonly bool TryGetValue(in TKey key, out TValue value)
    {
        ref TValue found = ref GetValueRefOrNullRef(key);
        if (Unsafe.IsNullRef(ref found))
        {
            value = default;
            return false;
        }
        value = found;
        return true;
    }

    /// <summary>A ref to the value of <paramref name="key"/>, or a null ref when the key is not there.</summary>
    public readonly ref TValue GetValueRefOrNullRef(scoped in TKey key)
    {
        Header* header = Checked;
        int index = Find(header, key, HashOf(key));
        if (index < 0)
            return ref Unsafe.NullRef<TValue>();
        return ref header->Values[index];
    }

    /// <summary>
    /// A ref to the value of <paramref name="key"/>; when the key is not there it is added last with a
    /// default value.
    /// </summary>
    public readonly ref TValue GetValueRefOrAddDefault(scoped in TKey key, out bool exists)
    {
        Header* header = Checked;
        int hash = HashOf(key);
        int index = Find(header, key, hash);
        exists = index >= 0;
        if (!exists)
            index = Append(header, key, hash);
        return ref header->Values[index];
    }

    public readonly bool Remove(in TKey key)
    {
        Header* header = Checked;
        int hash = HashOf(key);
        ref int link = ref header->Buckets[BucketOf(header, hash)];
        while (link != 0)
        {
            int index = link - 1;
            ref Entry entry = ref header->Entries[index];
            if (entry.Hash == hash && entry.Key.Equals(key))
            {
                link = entry.Next;
                entry.Hash = Removed;
                header->Values[index] = default;
                header->Count--;
                header->Version++;
                return true;
            }
            link = ref entry.Next;
        }
        return false;
    }

    /// <summary>Makes room for at least <paramref name="capacity"/> entries, so that adding that many does not grow the map again.</summary>
    public readonly void EnsureCapacity(int capacity)
    {
        Header* header = Checked;
        if (capacity > header->Capacity)
            Rebuild(header, capacity);
    }

    public readonly void Clear()
    {
        Header* header = Checked;
        new Span<int>(header->Buckets, header->BucketCount).Clear();
        header->Used = 0;
        header->Count = 0;
        header->Version++;
    }

    /// <summary>The values in enumeration order, in a new array the caller releases.</summary>
    public readonly NativeArray<TValue> GetValueArray(Allocator allocator)
    {
        var values = new NativeArray<TValue>(Count, allocator);
        CopyValuesTo(values.AsSpan());
        return values;
    }

    /// <summary>
    /// Copies the values in enumeration order to the start of <paramref name="destination"/>, which must
    /// hold at least <see cref="Count"/> values; returns the number copied. Allocates nothing, so a
    /// caller can snapshot a large map every frame into storage it keeps.
    /// </summary>
    public readonly int CopyValuesTo(Span<TValue> destination)
    {
        Header* header = Checked;
        if (destination.Length < header->Count)
            throw new ArgumentException($"room for {destination.Length} values, the map holds {header->Count}", nameof(destination));
        if (header->Used == header->Count)
        {
            new ReadOnlySpan<TValue>(header->Values, header->Count).CopyTo(destination);
            return header->Count;
        }
        Entry* entries = header->Entries;
        TValue* values = header->Values;
        int next = 0;
        for (int i = 0; i < header->Used; i++)
        {
            if (entries[i].Hash != Removed)
                destination[next++] = values[i];
        }
        return next;
    }

    /// <summary>
    /// The values in enumeration order, as one span over the map's own storage: first closes the gaps
    /// that removed keys left (which moves values, so refs handed out before are invalid afterwards).
    /// Costs nothing when no key was removed since the last compaction. The span is valid until the
    /// map next changes.
    /// </summary>
    public readonly Span<TValue> CompactValues()
    {
        Header* header = Checked;
        if (header->Used != header->Count)
            Rebuild(header, header->Capacity);
        return new Span<TValue>(header->Values, header->Count);
    }

    public readonly Enumerator GetEnumerator() => new(Checked);

    public void Dispose()
    {
        Header* header = Checked;
        Allocator allocator = header->Allocator;
        NativeHeap.Free(header->Entries, allocator);
        NativeHeap.Free(header->Values, allocator);
        NativeHeap.Free(header->Buckets, allocator);
        NativeHeap.Free(header, allocator);
        m_Header = null;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int HashOf(in TKey key) => key.GetHashCode() & int.MaxValue;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int BucketOf(Header* header, int hash) =>
        // Fibonacci hashing spreads small integer keys over the buckets.
        (int)(((ulong)(uint)hash * 11400714819323198485UL) >> header->BucketShift);

    private static int Find(Header* header, in TKey key, int hash)
    {
        Entry* entries = header->Entries;
        for (int link = header->Buckets[BucketOf(header, hash)]; link != 0;)
        {
            ref Entry entry = ref entries[link - 1];
            if (entry.Hash == hash && entry.Key.Equals(key))
                return link - 1;
            link = entry.Next;
        }
        return -1;
    }

    private static int Append(Header* header, in TKey key, int hash)
    {
        if (header->Used == header->Capacity)
            // Double the room, unless dropping removed entries frees enough of it.
            Rebuild(header, header->Count * 2 > header->Capacity ? header->Capacity * 2 : header->Capacity);
        int index = header->Used++;
        ref int bucket = ref header->Buckets[BucketOf(header, hash)];
        ref Entry entry = ref header->Entries[index];
        entry.Key = key;
        header->Values[index] = default;
        entry.Hash = hash;
        entry.Next = bucket;
        bucket = index + 1;
        header->Count++;
        header->Version++;
        return index;
    }

    // Drops removed entries (keeping the order of the rest) and sets the room to capacity.
    private static void Rebuild(Header* header, int capacity)
    {
        Entry* old = header->Entries;
        TValue* oldValues = header->Values;
        int used = header->Used;
        Allocator allocator = header->Allocator;
        if (capacity != header->Capacity)
        {
            NativeHeap.Free(header->Buckets, allocator);
            Allocate(header, capacity);
        }
        else
        {
            new Span<int>(header->Buckets, header->BucketCount).Clear();
        }
        Entry* entries = header->Entries;
        TValue* values = header->Values;
        int kept = 0;
        for (int i = 0; i < used; i++)
        {
            if (old[i].Hash == Removed)
                continue;
            Entry entry = old[i];
            ref int bucket = ref header->Buckets[BucketOf(header, entry.Hash)];
            entry.Next = bucket;
            entries[kept] = entry;
            values[kept] = oldValues[i];
            bucket = ++kept;
        }
        if (old != entries)
        {
            NativeHeap.Free(old, allocator);
            NativeHeap.Free(oldValues, allocator);
        }
        header->Used = kept;
        header->Version++;
    }

    private static void Allocate(Header* header, int capacity)
    {
        int bits = Math.Max(1, 32 - int.LeadingZeroCount(capacity - 1));
        header->Entries = NativeHeap.AllocateUncleared<Entry>(capacity, header->Allocator);
        header->Values = NativeHeap.AllocateUncleared<TValue>(capacity, header->Allocator);
        header->BucketCount = 1 << bits;
        header->BucketShift = 64 - bits;
        header->Buckets = NativeHeap.Allocate<int>(header->BucketCount, header->Allocator);
        header->Capacity = capacity;
    }

    /// <summary>Walks the entries in insertion order; changing the map during the walk throws.</summary>
    public struct Enumerator
    {
        private readonly Header* m_Header;
        private readonly int m_Version;
        private int m_Index;

        internal Enumerator(Header* header)
        {
            m_Header = header;
            m_Version = header->Version;
            m_Index = -1;
        }

        public readonly KeyValuePair<TKey, TValue> Current
        {
            get
            {
                return new KeyValuePair<TKey, TValue>(m_Header->Entries[m_Index].Key, m_Header->Values[m_Index]);
            }
        }

        public bool MoveNext()
        {
            if (m_Version != m_Header->Version)
                throw new InvalidOperationException("the map changed during enumeration");
            while (++m_Index < m_Header->Used)
            {
                if (m_Header->Entries[m_Index].Hash != Removed)
                    return true;
            }
            return false;
        }
    }

    // Hash and link first: a probe that misses reads one cache line. The value lives in Values at the same index.
    internal struct Entry
    {
        public int Hash;
        public int Next;
        public TKey Key;
    }

    internal struct Header
    {
        public Entry* Entries;
        public TValue* Values;
        public int* Buckets;
        public int BucketCount;
        public int BucketShift;
        public int Used;
        public int Count;
        public int Capacity;
        public int Version;
        public Allocator Allocator;
    }
}
