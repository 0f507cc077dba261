/*
 * Checks that CheckedFileRead.Read returns a file's bytes together with the offset, size and
 * CRC-32 of the entries stored in it. Each test writes a file to a temporary path, reads it back
 * and compares the sums with an independent source: the standard library's zip reader, the known
 * contents or the bounds of the file. Bundles come from AssetBundleBuilder, which adds one entry
 * of its own to those given. One test edits the zip directory by hand, with FindRecord locating
 * the record to copy.
 */
using System.IO.Compression;
using Brambleway.Engine.Assets;
using Brambleway.Engine.Bundles;

namespace Brambleway.Engine.Tests.Bundles;

/// <summary>The checksums a blocking or worker read takes of each stored entry while the file comes in.</summary>
public class CheckedFileReadTests : IDisposable
{
    private readonly string m_Path = Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".assetpack");

    public void Dispose()
    {
        // File.Delete does not throw when the file is missing, so this also works if a test failed
        // before writing it.
        File.Delete(m_Path);
        GC.SuppressFinalize(this);
    }

    public static TheoryData<int[]> Sizes() => new()
    {
        // Empty and tiny entries, and entries that run over many chunks, sized near powers of two.
        new[] { 0, 1, 5 },
        new[] { (256 << 10) - 200, 400, 3 << 20 },
        new[] { 256 << 10, (512 << 10) + 7, 1 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_stored_entry_gets_the_checksum_of_its_own_bytes(int[] sizes)
    {
        // A fixed seed gives the same contents on each run, so a failure can be repeated.
        var random = new Random(7);
        byte[][] contents = sizes.Select(size => { var b = new byte[size]; random.NextBytes(b); return b; }).ToArray();
        var builder = new AssetBundleBuilder("sums.assetpack");
        for (int i = 0; i < contents.Length; i++)
            builder.Add("blob" + i, AssetKind.Bytes, contents[i]);
        File.WriteAllBytes(m_Path, builder.Build());

        CheckedFile file = CheckedFileRead.Read(m_Path);

        // Both sides are sorted by size and checksum, as the order of Sums is not part of what is
        // tested. Offsets are not compared here; the next line covers them by finding each content
        // at the place its sum names.
        Assert.Equal(ZipChecksums(file.Bytes), file.Sums.Select(s => (s.Size, s.Crc)).Order());
        Assert.All(contents, c => Assert.Contains(file.Sums, s => s.Size == c.Length && file.Bytes.AsSpan(s.Offset, s.Size).SequenceEqual(c)));
    }

    [Fact]
    public void A_directory_longer_than_the_end_of_the_file_read_first_is_read_whole_and_every_entry_summed()
    {
        var builder = new AssetBundleBuilder("wide.assetpack");
        // A directory record has 46 fixed bytes, so 2000 of them take at least 92,000 bytes even
        // before their names. The contents differ in their two bytes, which gives each entry its
        // own checksum.
        for (int i = 0; i < 2000; i++)
            builder.Add($"asset-with-a-rather-long-name-number-{i:D5}", AssetKind.Bytes, [(byte)i, (byte)(i >> 8)]);
        File.WriteAllBytes(m_Path, builder.Build());

        CheckedFile file = CheckedFileRead.Read(m_Path);

        // 2000 assets and the one entry the builder adds.
        Assert.Equal(2001, file.Sums.Count);
        Assert.Equal(ZipChecksums(file.Bytes), file.Sums.Select(s => (s.Size, s.Crc)).Order());
    }

    /// <summary>
    /// The record that ends a zip file has at least 22 bytes: 21 is one too few to hold it, while
    /// 300 is long enough but holds random bytes.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    [InlineData(300)]
    public void Bytes_that_are_no_archive_are_read_whole_without_sums(int length)
    {
        byte[] garbage = new byte[length];
        new Random(3).NextBytes(garbage);
        File.WriteAllBytes(m_Path, garbage);

        CheckedFile file = CheckedFileRead.Read(m_Path);

        Assert.Equal(garbage, file.Bytes);
        Assert.Empty(file.Sums);
    }

    [Fact]
    public void A_directory_whose_entries_claim_more_bytes_than_the_file_holds_gets_no_sums_beyond_it()
    {
        byte[] bytes = new AssetBundleBuilder("claims.assetpack").Add("blob", AssetKind.Bytes, new byte[1000], "blob.bytes").Build();
        // Copies of the blob's directory record, each claiming the same 1000 bytes again.
        int end = bytes.Length - 22;
        // The end record is 22 bytes when no comment follows. It holds the directory's size at 12
        // and its offset at 16.
        int directory = BitConverter.ToInt32(bytes, end + 16);
        int size = BitConverter.ToInt32(bytes, end + 12);
        int blob = FindRecord(bytes, directory, "blob.bytes");
        // 46 fixed bytes plus the name, here 46 + 10 = 56. Extra field and comment are not
        // counted, so the copy is complete only for a record without them.
        int recordLength = 46 + BitConverter.ToUInt16(bytes, blob + 28);
        // The copies go between the directory and the end record. The directory's start does not
        // move, so its offset needs no change.
        var copies = new List<byte>(bytes[..(directory + size)]);
        for (int i = 0; i < 50; i++)
            copies.AddRange(bytes.AsSpan(blob, recordLength).ToArray());
        byte[] record = bytes[end..];
        // Both entry counts, for this disk and in total, become 52, and the directory grows by 50
        // records. They must agree with the copies, or the reader could reject the directory for
        // another reason than the one tested.
        BitConverter.TryWriteBytes(record.AsSpan(8), (ushort)(2 + 50));
        BitConverter.TryWriteBytes(record.AsSpan(10), (ushort)(2 + 50));
        BitConverter.TryWriteBytes(record.AsSpan(12), size + 50 * recordLength);
        copies.AddRange(record);
        File.WriteAllBytes(m_Path, copies.ToArray());

        CheckedFile file = CheckedFileRead.Read(m_Path);

        // The 51 blob records claim 51,000 bytes together, but entry data lies before the
        // directory, so honest sums cannot exceed its offset. The blob itself must still be
        // counted once, hence at least 1000.
        Assert.InRange(file.Sums.Sum(s => (long)s.Size), 1000, directory);
    }

    /// <summary>
    /// Walks the directory from its first record; each is 46 bytes plus the name, extra field and
    /// comment, whose lengths are at 28, 30 and 32. The name must be present, as finding it is the
    /// loop's only way to return.
    /// </summary>
    private static int FindRecord(byte[] bytes, int from, string name)
    {
        byte[] wanted = System.Text.Encoding.UTF8.GetBytes(name);
        for (int p = from; ; p += 46 + BitConverter.ToUInt16(bytes, p + 28) + BitConverter.ToUInt16(bytes, p + 30) + BitConverter.ToUInt16(bytes, p + 32))
        {
            if (bytes.AsSpan(p + 46, BitConverter.ToUInt16(bytes, p + 28)).SequenceEqual(wanted))
                return p;
        }
    }

    /// <summary>Size and CRC-32 of every entry as the zip reader of the standard library sees them.</summary>
    private static IEnumerable<(int, uint)> ZipChecksums(byte[] bytes)
    {
        using var zip = new ZipArchive(new MemoryStream(bytes), ZipArchiveMode.Read);
        // ToArray runs the query while the archive is still open; a lazy result would be read
        // after the using has closed it.
        return zip.Entries.Select(e => ((int)e.Length, e.Crc32)).Order().ToArray();
    }
}
