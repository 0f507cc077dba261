using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Brambleway.Engine.Bundles;

/// <summary>
/// The entries of a zip archive held in memory. Stored entries are slices of the archive's bytes, so
/// reading them copies nothing; deflated entries (an archive packed again by another tool) are inflated
/// when read. Only what a bundle needs is supported: no encryption, no zip64, no multi-part archives.
/// </summary>
internal sealed class BundleArchive
{
    private const ushort Stored = 0;
    private const ushort Deflated = 8;

    private readonly byte[] m_Bytes;
    private readonly Dictionary<string, Entry> m_Entries;

    private BundleArchive(byte[] bytes, Dictionary<string, Entry> entries)
    {
        m_Bytes = bytes;
        m_Entries = entries;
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
            int data = DataOffset(span, local, name);
            // Entry data lies between its local header and the directory.
            if ((uint)data > offset || packed > offset - (uint)data || (method == Stored && packed != unpacked))
                throw new InvalidDataException($"entry \"{name}\" is truncated");
            entries[name] = new Entry(data, (int)packed, (int)unpacked, method);
            position += 46 + nameLength + skip;
        }
        return new BundleArchive(bytes, entries);
    }

    /// <summary>The entry's bytes; false when there is no such entry.</summary>
    /// <exception cref="InvalidDataException">a deflated entry does not inflate to its recorded size</exception>
    public bool TryRead(string name, out ReadOnlyMemory<byte> data)
    {
        if (!m_Entries.TryGetValue(name, out Entry entry))
        {
            data = default;
            return false;
        }
        var packed = new ReadOnlyMemory<byte>(m_Bytes, entry.Offset, entry.PackedSize);
        data = entry.Method == Stored ? packed : Inflate(packed, entry.Size, name);
        return true;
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

    private readonly record struct Entry(int Offset, int PackedSize, int Size, ushort Method);
}
