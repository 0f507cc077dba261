using System.Buffers.Binary;
using Microsoft.Win32.SafeHandles;

namespace Brambleway.Engine.Bundles;

/// <summary>
/// Reads a bundle file and takes the CRC-32 of its stored entries in the same pass: the archive's
/// directory at the end of the file is read first, then the file from its start in chunks small enough
/// to stay in the processor's cache, each chunk hashed into the entries it covers right after it
/// arrives. Checking a 10 MB bundle then costs little more than reading it, where a second pass over
/// bytes long out of cache would cost a third as much again. The sums are only a head start: the
/// archive takes them for entries it finds at the same place and checks any other entry when read.
/// </summary>
internal static class CheckedFileRead
{
    private const int ChunkSize = 64 << 10;
    private const int EndRecordSize = 22;
    private const int CentralHeaderSize = 46;
    private const int LocalHeaderSize = 30;

    /// <summary>The file's bytes with the sums of the stored entries, reporting the bytes read so far.</summary>
    /// <exception cref="IOException">the file cannot be read whole</exception>
    public static CheckedFile Read(string path, Action<long, long>? progress = null)
    {
        using SafeFileHandle handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan);
        long length = RandomAccess.GetLength(handle);
        if (length > Array.MaxLength)
            throw new IOException("the file is too large to be a bundle");
        var bytes = new byte[length];
        long read = 0;

        // The end record lies in the last 22 bytes, or up to 64 KB before them when a comment follows it.
        int tail = (int)Math.Max(0, length - EndRecordSize - ushort.MaxValue);
        Fill(handle, bytes, tail, bytes.Length, progress, ref read);
        int ahead = tail;
        int endRecord = FindEndRecord(bytes, tail);
        int directory = endRecord < 0 ? -1 : DirectoryOffset(bytes, endRecord);
        if (directory >= 0 && directory < ahead)
        {
            // A directory longer than the tail: the rest of it comes next, before the entries.
            Fill(handle, bytes, directory, ahead, progress, ref read);
            ahead = directory;
        }
        Pending[] entries = directory < 0 ? [] : StoredEntries(bytes, directory, endRecord);

        int first = 0;
        for (int start = 0; start < ahead; start += ChunkSize)
        {
            int end = Math.Min(ahead, start + ChunkSize);
            Fill(handle, bytes, start, end, progress, ref read);
            Hash(bytes, entries, ref first, start, end, end);
        }
        // Entry bytes that lie in the part read first.
        Hash(bytes, entries, ref first, ahead, bytes.Length, bytes.Length);

        var sums = new List<EntrySum>(entries.Length);
        foreach (Pending entry in entries)
        {
            if (entry.DataStart >= 0 && entry.Done)
                sums.Add(new EntrySum(entry.DataStart, entry.Size, entry.Sum.GetCurrentHashAsUInt32()));
        }
        return new CheckedFile(bytes, sums);
    }

    private static void Fill(SafeFileHandle handle, byte[] bytes, int start, int end, Action<long, long>? progress, ref long read)
    {
        for (int at = start; at < end;)
        {
            int n = RandomAccess.Read(handle, bytes.AsSpan(at, end - at), at);
            if (n == 0)
                throw new IOException("the file became shorter while it was read");
            at += n;
            read += n;
            progress?.Invoke(read, bytes.Length);
        }
    }

    /// <summary>
    /// Hashes what <c>[start, end)</c> holds of each entry's data; <paramref name="known"/> is how far
    /// the file has been read from its start, which tells whether an entry's local header is in yet.
    /// The entries are in file order, so the walk starts at the first one not done and stops at the first
    /// whose header is still to come.
    /// </summary>
    private static void Hash(byte[] bytes, Pending[] entries, ref int first, int start, int end, int known)
    {
        while (first < entries.Length && entries[first].Done)
            first++;
        for (int i = first; i < entries.Length && entries[i].Local <= known - LocalHeaderSize; i++)
        {
            Pending entry = entries[i];
            if (entry.Done)
                continue;
            if (entry.DataStart < 0 && !entry.Locate(bytes))
                continue;
            int from = Math.Max(start, entry.DataStart + entry.Hashed);
            int to = Math.Min(end, entry.DataStart + entry.Size);
            if (to <= from)
                continue;
            entry.Sum.Append(bytes.AsSpan(from, to - from));
            entry.Hashed += to - from;
        }
    }

    /// <summary>Where the end record starts; -1 when there is none (the archive then reports the damage).</summary>
    private static int FindEndRecord(byte[] bytes, int lowest)
    {
        for (int p = bytes.Length - EndRecordSize; p >= lowest; p--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(p)) == 0x06054b50)
                return p;
        }
        return -1;
    }

    /// <summary>Where the directory starts; -1 when the end record places it outside the file.</summary>
    private static int DirectoryOffset(byte[] bytes, int end)
    {
        uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(end + 12));
        uint offset = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(end + 16));
        return offset > (uint)end || size > (uint)end - offset ? -1 : (int)offset;
    }

    /// <summary>The stored entries the directory lists, as far as it can be read.</summary>
    private static Pending[] StoredEntries(byte[] bytes, int directory, int end)
    {
        ReadOnlySpan<byte> span = bytes;
        int count = BinaryPrimitives.ReadUInt16LittleEndian(span[(end + 10)..]);
        var entries = new List<Pending>(count);
        // Entries of a sound archive do not overlap: a directory claiming more bytes than lie before it is
        // damaged, and hashing what it claims could cost many times the file; such entries are checked when read.
        long claimed = 0;
        for (int i = 0, position = directory; i < count; i++)
        {
            if (end - position < CentralHeaderSize || BinaryPrimitives.ReadUInt32LittleEndian(span[position..]) != 0x02014b50)
                break;
            ushort method = BinaryPrimitives.ReadUInt16LittleEndian(span[(position + 10)..]);
            uint packed = BinaryPrimitives.ReadUInt32LittleEndian(span[(position + 20)..]);
            uint local = BinaryPrimitives.ReadUInt32LittleEndian(span[(position + 42)..]);
            int skip = BinaryPrimitives.ReadUInt16LittleEndian(span[(position + 28)..])
                + BinaryPrimitives.ReadUInt16LittleEndian(span[(position + 30)..])
                + BinaryPrimitives.ReadUInt16LittleEndian(span[(position + 32)..]);
            if (method == 0 && local < (uint)directory && packed <= (uint)directory - local)
            {
                claimed += packed;
                if (claimed > directory)
                    break;
                entries.Add(new Pending(directory, (int)local, (int)packed));
            }
            position += CentralHeaderSize + skip;
        }
        entries.Sort(static (a, b) => a.Local.CompareTo(b.Local));
        return entries.ToArray();
    }

    /// <summary>One stored entry being hashed as the file comes in.</summary>
    private sealed class Pending
    {
        private bool m_BadHeader;

        public Pending(int directoryStart, int local, int size)
        {
            DirectoryStart = directoryStart;
            Local = local;
            Size = size;
        }

        public int DirectoryStart { get; }

        public int Local { get; }

        public int Size { get; }

        /// <summary>Where the entry's data starts; -1 until its local header has been read.</summary>
        public int DataStart { get; private set; } = -1;

        public int Hashed { get; set; }

        /// <summary>Hashed whole, or given up because its local header is not one.</summary>
        public bool Done => (Hashed == Size && DataStart >= 0) || m_BadHeader;

        public System.IO.Hashing.Crc32 Sum { get; } = new();

        /// <summary>Finds where the data starts from the local header, which must have been read.</summary>
        public bool Locate(byte[] bytes)
        {
            int start = Local + LocalHeaderSize + BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(Local + 26))
                + BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(Local + 28));
            if (BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(Local)) != 0x04034b50 || start > DirectoryStart - Size)
            {
                m_BadHeader = true;
                return false;
            }
            DataStart = start;
            return true;
        }
    }
}

/// <summary>The CRC-32 of the <paramref name="Size"/> bytes at <paramref name="Offset"/> in a bundle file.</summary>
internal readonly record struct EntrySum(int Offset, int Size, uint Crc);

/// <summary>A bundle file's bytes and the sums of its stored entries, taken as it was read.</summary>
internal sealed record CheckedFile(byte[] Bytes, IReadOnlyList<EntrySum> Sums);
