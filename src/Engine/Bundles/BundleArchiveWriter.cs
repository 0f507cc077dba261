/*
 * Builds the zip archive in memory in one pass over the entries. For each entry, Write appends a
 * local header, the name and the data to the output while collecting the matching directory record
 * in a second stream. The directory and the end record follow once all offsets are known.
 * BundleArchive.Open reads the result the other way round, from the end record back to the data.
 */
using System.Buffers.Binary;
using System.Text;

namespace Brambleway.Engine.Bundles;

/// <summary>
/// Writes a zip archive of stored (uncompressed) entries, byte for byte the same for the same entries:
/// fixed timestamps (1980-01-01), no extra fields, entries in the order given.
/// </summary>
internal static class BundleArchiveWriter
{
    private const ushort Version = 20;
    /// <summary>
    /// Flag bit 11 tells zip readers that the entry name is UTF-8.
    /// </summary>
    private const ushort Utf8Names = 0x0800;
    /// <summary>
    /// Year since 1980, month and day packed into 16 bits, giving 33. Month and day count from 1,
    /// so a plain zero would not be a valid date.
    /// </summary>
    private const ushort DosDate1980 = (0 << 9) | (1 << 5) | 1;

    public static byte[] Write(IReadOnlyList<(string Name, byte[] Data)> entries)
    {
        using var output = new MemoryStream();
        var central = new MemoryStream();
        var names = new HashSet<string>(StringComparer.Ordinal);
        Span<byte> local = stackalloc byte[30];
        Span<byte> record = stackalloc byte[46];
        foreach ((string name, byte[] data) in entries)
        {
            // Open keeps only the last of two entries with the same name, so a repeat would hide
            // the earlier data.
            if (!names.Add(name))
                throw new ArgumentException($"entry \"{name}\" is given twice", nameof(entries));
            if (output.Length > uint.MaxValue || (long)data.Length > uint.MaxValue)
                throw new ArgumentException("bundle is too large for a plain zip archive", nameof(entries));
            byte[] nameBytes = Encoding.UTF8.GetBytes(name);
            uint crc = Crc32.Compute(data);
            // Taken before the header is written, so it points at the header and not at the data.
            uint offset = (uint)output.Length;

            BinaryPrimitives.WriteUInt32LittleEndian(local, 0x04034b50);
            WriteCommon(local[4..], crc, (uint)data.Length, nameBytes.Length);
            output.Write(local);
            output.Write(nameBytes);
            output.Write(data);

            // Bytes 32 to 41 are not written below and must be zero.
            record.Clear();
            BinaryPrimitives.WriteUInt32LittleEndian(record, 0x02014b50);
            BinaryPrimitives.WriteUInt16LittleEndian(record[4..], Version);
            // A directory record has one more version field before the shared ones, so they start
            // at 6 instead of 4.
            WriteCommon(record[6..], crc, (uint)data.Length, nameBytes.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(record[42..], offset);
            central.Write(record);
            central.Write(nameBytes);
        }
        // One entry named "a" with 5 bytes puts the directory at 30 + 1 + 5 = 36; it takes 47
        // bytes, and the whole file 105.
        uint centralOffset = (uint)output.Length;
        // CopyTo starts at the current position, which is the end after writing; without the
        // rewind it would copy nothing.
        central.Position = 0;
        central.CopyTo(output);

        Span<byte> end = stackalloc byte[22];
        end.Clear();
        BinaryPrimitives.WriteUInt32LittleEndian(end, 0x06054b50);
        // More than 65535 entries throw an OverflowException instead of wrapping to a wrong count.
        BinaryPrimitives.WriteUInt16LittleEndian(end[8..], checked((ushort)entries.Count));
        BinaryPrimitives.WriteUInt16LittleEndian(end[10..], checked((ushort)entries.Count));
        BinaryPrimitives.WriteUInt32LittleEndian(end[12..], (uint)central.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(end[16..], centralOffset);
        output.Write(end);
        return output.ToArray();
    }

    /// <summary>The fields shared by a local header (from "version needed") and a central record (from "version needed").</summary>
    private static void WriteCommon(Span<byte> span, uint crc, uint size, int nameLength)
    {
        span[..26].Clear();
        BinaryPrimitives.WriteUInt16LittleEndian(span, Version);
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], Utf8Names);
        // method 0 (stored), time 00:00
        BinaryPrimitives.WriteUInt16LittleEndian(span[8..], DosDate1980);
        BinaryPrimitives.WriteUInt32LittleEndian(span[10..], crc);
        // Packed and unpacked size are equal for stored data, and Open refuses a stored entry
        // where they differ.
        BinaryPrimitives.WriteUInt32LittleEndian(span[14..], size);
        BinaryPrimitives.WriteUInt32LittleEndian(span[18..], size);
        // The length is in UTF-8 bytes, not characters; above 65535 it throws.
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], checked((ushort)nameLength));
    }
}
