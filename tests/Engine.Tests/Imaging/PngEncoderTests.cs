/*
 * Encodes a small image to PNG and takes the file apart again to check its structure. Chunks walks
 * the file and verifies each checksum; the test then checks chunk order, the header fields and the
 * size of the decompressed rows. It does not undo the row filters, so pixel values are not
 * compared.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Brambleway.Engine.Assets;
using Brambleway.Engine.Bundles;
using Brambleway.Engine.Imaging;
using Color = Brambleway.Engine.Assets.Color;
using Image = Brambleway.Engine.Imaging.Image;

namespace Brambleway.Engine.Tests.Imaging;

public class PngEncoderTests
{
    [Theory]
    [InlineData(ImageFormat.Rgba32, 6, 4)]
    [InlineData(ImageFormat.Rgb24, 2, 3)]
    public void The_file_has_a_whole_chunk_chain_with_sound_checksums_and_one_filtered_row_per_line(ImageFormat format, byte colorType, int channels)
    {
        var image = new Image(5, 3, format);
        image.SetPixel(4, 2, new Color(1f, 0.5f, 0f, 0.5f));

        byte[] png = image.EncodeToPng();

        Assert.Equal((5, 3), PngHeader.Read(png));
        var chunks = Chunks(png);
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        // The first eight bytes are width and height. After them come bit depth, colour type, and
        // the compression, filter and interlace methods, which are all 0 here.
        Assert.Equal(new byte[] { 8, colorType, 0, 0, 0 }, chunks[0].Data[8..]);
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress))
            zlib.CopyTo(inflated);
        byte[] rows = inflated.ToArray();
        // Each row starts with one byte naming its filter, then 5 pixels: 21 bytes with four
        // channels and 16 with three, so 63 or 48 in all. PNG defines filter types 0 to 4.
        int rowBytes = 1 + 5 * channels;
        Assert.Equal(3 * rowBytes, rows.Length);
        Assert.All(Enumerable.Range(0, 3), row => Assert.InRange(rows[row * rowBytes], 0, 4));
    }

    private static List<(string Type, byte[] Data)> Chunks(byte[] png)
    {
        var chunks = new List<(string, byte[])>();
        // Chunks begin after the 8-byte signature. Each adds 12 bytes to its data: 4 for the
        // length, 4 for the type and 4 for the checksum.
        for (int position = 8; position < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(position));
            // The checksum covers the type and the data but not the length, so the slice starts 4
            // bytes into the chunk.
            ReadOnlySpan<byte> typed = png.AsSpan(position + 4, 4 + length);
            Assert.Equal(Crc32.Compute(typed), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(position + 8 + length)));
            chunks.Add((System.Text.Encoding.ASCII.GetString(typed[..4]), typed[4..].ToArray()));
            position += 12 + length;
        }
        return chunks;
    }
}
