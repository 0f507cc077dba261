using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Brambleway.Engine.Bundles;

/// <summary>
/// The entries of a zip archive held in memory. Stored entries are slices of the archive's bytes, so
/// reading them copies nothing; deflated entries (an archive packed again by another tool) are inflated
/// when read. Every entry is checked against its CRC-32 once: stored entries as the file is read
/// (<see cref="UseSums"/>), any other when first read. Only what a bundle needs is
/// supported: no encryption, no zip64, no multi-part archives.
/// </summary>
internal sealed class BundleArchive
{
    private const ushort Stored = 0;
    private const ushort Deflated = 8;
    private const ulong MaxDeflateRatio = 1032;

    private readonly byte[] m_Bytes;
    private readonly Dictionary<string, Entry> m_Entries;
    // Per entry: unchecked, sound or damaged.
    private readonly Check[] m_Checks;

    private BundleArchive(byte[] bytes, Dictionary<string, Entry> entries)
    {
        m_Bytes = bytes;
        m_Entries = entries;
        m_Checks = new Check[entries.Count];
    }

    private enum Check : byte
    {
        Unchecked,
        Sound,
        Damaged,
    }

    public int Length => m_Bytes.Length;

    public bool Contains(string name) => m_Entries.ContainsKey(name);

    /// <exception cref="InvalidDataException">the bytes are not a whole zip archive of the supported kind</exception>
    public static BundleArchive Open(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        int end = FindEndRecord(span);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(span[(end + 10)..]);
        uint size = BinaryPrimitives.ReadUInt32LittleEndian(span[(end + 12)..]);
        uint offset = BinaryPrimitives.ReadUInt32LittleEndian(span[(end + 16)..]);
        if (offset > (uint)end || size > (uint)end - offset)
            throw new InvalidDataException("the archive's directory lies outside the file");

        var entries = new Dictionary<string, Entry>(count, StringComparer.Ordinal);
        int position = (int)offset;
        for (int i = 0; i < count; i++)
        {
            if (end - position < 46 || BinaryPrimitives.ReadUInt32LittleEndian(span[position..]) != 0x02014b50)
                throw new InvalidDataException("the archive's directory is damaged");
            ushort flags = BinaryPrimitives.ReadUInt16LittleEndian(span[(position + 8)..]);
            ushort method = BinaryPrimitives.ReadUInt16LittleEndian(span[(position + 10)..]);
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(span[(position + 16)..]);
            uint packed = BinaryPrimitives.ReadUInt32LittleEndian(span[(position + 20)..]);
            uint unpacked = BinaryPrimitives.ReadUInt32LittleEndian(span[(position + 24)..]);
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(span[(position + 28)..]);
            int skip = BinaryPrimitives.ReadUInt16LittleEndian(span[(position + 30)..]) + BinaryPrimitives.ReadUInt16LittleEndian(span[(position + 32)..]);
            uint local = BinaryPrimitives.ReadUInt32LittleEndian(span[(position + 42)..]);
            if (end - position - 46 < nameLength + skip)
                throw new InvalidDataException("the archive's directory is damaged");
            string name = Encoding.UTF8.GetString(span.Slice(position + 46, nameLength));
            if ((flags & 1) != 0)
                throw new InvalidDataException($"entry \"{name}\" is encrypted");
            if (method is not (Stored or Deflated))
                throw new InvalidDataException($"entry \"{name}\" uses an unsupported compression method {method}");
            if (packed == uint.MaxValue || unpacked == uint.MaxValue || local == uint.MaxValue)
                throw new InvalidDataException($"entry \"{name}\" needs zip64, which bundles do not use");
            // Deflate packs at most about 1032 bytes into one: a larger recorded size is damage, and trusting
            // it would allocate up to 4 GB before the inflate fails.
            if (method == Deflated && (unpacked > Array.MaxLength || unpacked > (ulong)packed * MaxDeflateRatio + 64))
                throw new InvalidDataException($"entry \"{name}\" records a size its packed data cannot hold");
            int data = DataOffset(span, local, name);
            // Entry data lies between its local header and the directory.
            if ((uint)data > offset || packed > offset - (uint)data || (method == Stored && packed != unpacked))
                throw new InvalidDataException($"entry \"{name}\" is truncated");
            int index = entries.TryGetValue(name, out Entry earlier) ? earlier.Index : entries.Count;
            entries[name] = new Entry(index, data, (int)packed, (int)unpacked, method, crc);
            position += 46 + nameLength + skip;
        }
        return new BundleArchive(bytes, entries);
    }

    /// <summary>The entry's bytes, checked against the archive's CRC-32; false when there is no such entry.</summary>
    /// <exception cref="InvalidDataException">the bytes do not match their checksum, or a deflated entry does not inflate to its recorded size</exception>
    public bool TryRead(string name, out ReadOnlyMemory<byte> data)
    {
        if (!m_Entries.TryGetValue(name, out Entry entry))
        {
            data = default;
            return false;
        }
        var packed = new ReadOnlyMemory<byte>(m_Bytes, entry.Offset, entry.PackedSize);
        data = entry.Method == Stored ? packed : Inflate(packed, entry.Size, name);
        // Without this a damaged byte inside an entry would reach the game as a wrong value.
        if (m_Checks[entry.Index] == Check.Unchecked)
            m_Checks[entry.Index] = Crc32.Compute(data.Span) == entry.Crc ? Check.Sound : Check.Damaged;
        if (m_Checks[entry.Index] == Check.Damaged)
            throw new InvalidDataException($"entry \"{name}\" is damaged: its checksum does not match");
        return true;
    }

    /// <summary>
    /// Takes the checksums taken while the file was read (<see cref="CheckedFileRead"/>), so that reading
    /// those entries later costs no second pass over their bytes; a sum counts only for an entry found at
    /// the same place with the same size. A damaged entry is only noted; reading it fails as it would have.
    /// </summary>
    public void UseSums(IReadOnlyList<EntrySum> sums)
    {
        if (sums.Count == 0)
            return;
        var byOffset = new Dictionary<int, EntrySum>(sums.Count);
        foreach (EntrySum sum in sums)
            byOffset.TryAdd(sum.Offset, sum);
        foreach (Entry entry in m_Entries.Values)
        {
            if (entry.Method == Stored && m_Checks[entry.Index] == Check.Unchecked
                && byOffset.TryGetValue(entry.Offset, out EntrySum sum) && sum.Size == entry.PackedSize)
                m_Checks[entry.Index] = sum.Crc == entry.Crc ? Check.Sound : Check.Damaged;
        }
    }

    private static byte[] Inflate(ReadOnlyMemory<byte> packed, int size, string name)
    {
        var result = new byte[size];
        using var stream = new DeflateStream(new MemoryStream(packed.ToArray()), CompressionMode.Decompress);
        try
        {
            stream.ReadExactly(result);
            if (stream.ReadByte() >= 0)
                throw new InvalidDataException($"entry \"{name}\" is longer than recorded");
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException($"entry \"{name}\" is truncated");
        }
        return result;
    }

    private static int FindEndRecord(ReadOnlySpan<byte> span)
    {
        // The end record is the last 22 bytes, unless an archive comment (at most 64 KB) follows it.
        int lowest = Math.Max(0, span.Length - 22 - ushort.MaxValue);
        for (int p = span.Length - 22; p >= lowest; p--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(span[p..]) == 0x06054b50)
                return p;
        }
        throw new InvalidDataException("not a bundle file, or the file is truncated");
    }

    private static int DataOffset(ReadOnlySpan<byte> span, uint local, string name)
    {
        if (local > (uint)(span.Length - 30) || BinaryPrimitives.ReadUInt32LittleEndian(span[(int)local..]) != 0x04034b50)
            throw new InvalidDataException($"entry \"{name}\" has no local header");
        int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(span[((int)local + 26)..]);
        int extra = BinaryPrimitives.ReadUInt16LittleEndian(span[((int)local + 28)..]);
        return (int)local + 30 + nameLength + extra;
    }

    private readonly record struct Entry(int Index, int Offset, int PackedSize, int Size, ushort Method, uint Crc);
}
