/*
 * Turns an image's four-byte pixels into the bytes of a PNG file, built wholly in memory. Encode
 * writes the signature and the chunks in order, and takes the data chunk's content from Compress.
 * Compress walks the rows from the top: it packs each to the file's channels, lets ChooseFilter
 * fill five candidate rows, and sends the winner through zlib. No state outlives a call.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Brambleway.Engine.Bundles;

namespace Brambleway.Engine.Imaging;

/// <summary>
/// Writes an image as a PNG file: one header, one data chunk, the end chunk. Each row gets the filter
/// whose output has the smallest sum of magnitudes, the usual choice for photographs and renders alike.
/// </summary>
internal static class PngEncoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private const byte ColorTypeRgb = 2;
    private const byte ColorTypeRgba = 6;

    public static byte[] Encode(Image image)
    {
        int channels = image.Format == ImageFormat.Rgb24 ? 3 : 4;
        using var file = new MemoryStream();
        file.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], image.Height);
        header[8] = 8;
        header[9] = channels == 3 ? ColorTypeRgb : ColorTypeRgba;
        // Compression, filter method and interlace are all method 0.
        WriteChunk(file, "IHDR"u8, header);

        WriteChunk(file, "IDAT"u8, Compress(image, channels));
        WriteChunk(file, "IEND"u8, []);
        return file.ToArray();
    }

    private static byte[] Compress(Image image, int channels)
    {
        int rowBytes = image.Width * channels;
        // Starts as zeros, which is what PNG prescribes as the row above the first one.
        var previous = new byte[rowBytes];
        var current = new byte[rowBytes];
        var filtered = new byte[5][];
        for (int f = 0; f < filtered.Length; f++)
            filtered[f] = new byte[rowBytes];
        using var compressed = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so the result may be read
        // only after this block ends.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            ReadOnlySpan<byte> pixels = image.Data;
            int stride = image.Width * Image.BytesPerPixel;
            for (int y = 0; y < image.Height; y++)
            {
                Pack(pixels.Slice(y * stride, stride), current, channels);
                int best = ChooseFilter(current, previous, channels, filtered);
                // A decoder needs the filter number in front of each row to undo it, so a row
                // takes rowBytes + 1 bytes before compression.
                zlib.WriteByte((byte)best);
                zlib.Write(filtered[best]);
                (previous, current) = (current, previous);
            }
        }
        return compressed.ToArray();
    }

    private static void Pack(ReadOnlySpan<byte> rgba, Span<byte> row, int channels)
    {
        if (channels == 4)
        {
            rgba.CopyTo(row);
            return;
        }
        // Skips each fourth source byte, the alpha, which an RGB file does not store.
        for (int source = 0, target = 0; target < row.Length; source += 4, target += 3)
        {
            row[target] = rgba[source];
            row[target + 1] = rgba[source + 1];
            row[target + 2] = rgba[source + 2];
        }
    }

    // Filters 0 to 4 (none, sub, up, average, Paeth) over the row, each into its own buffer.
    private static int ChooseFilter(ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, int bpp, byte[][] filtered)
    {
        row.CopyTo(filtered[0]);
        Span<byte> sub = filtered[1], up = filtered[2], average = filtered[3], paeth = filtered[4];
        // The first pixel has no left neighbour, so left and upper left count as 0: average halves
        // the byte above, and Paeth comes down to the byte above.
        for (int i = 0; i < bpp; i++)
        {
            sub[i] = row[i];
            up[i] = (byte)(row[i] - above[i]);
            average[i] = (byte)(row[i] - (above[i] >> 1));
            paeth[i] = (byte)(row[i] - above[i]);
        }
        // Neighbours are the unfiltered bytes of the same channel, bpp bytes back. Differences
        // wrap modulo 256 (5 - 10 is stored as 251), and the decoder's addition wraps back.
        for (int i = bpp; i < row.Length; i++)
        {
            int left = row[i - bpp];
            int upper = above[i];
            sub[i] = (byte)(row[i] - left);
            up[i] = (byte)(row[i] - upper);
            average[i] = (byte)(row[i] - ((left + upper) >> 1));
            paeth[i] = (byte)(row[i] - Paeth(left, upper, above[i - bpp]));
        }
        long bestSum = long.MaxValue;
        int best = 0;
        for (int filter = 0; filter < filtered.Length; filter++)
        {
            long sum = 0;
            // Reads each byte as a signed difference: 3 counts as 3, and 251 as 5.
            foreach (byte value in filtered[filter])
                sum += value < 128 ? value : 256 - value;
            // The strict comparison lets the lowest filter number win a tie, so an all-zero row
            // under another stays at filter 0.
            if (sum < bestSum)
            {
                bestSum = sum;
                best = filter;
            }
        }
        return best;
    }

    /// <summary>
    /// Picks the neighbour nearest to left + up - upLeft. With 10, 20 and 12 the estimate is 18,
    /// the distances are 8, 2 and 6, and up wins. Ties go to left, then up; decoders use the same
    /// order, so changing it would corrupt pixels.
    /// </summary>
    private static int Paeth(int left, int up, int upLeft)
    {
        int estimate = left + up - upLeft;
        int toLeft = Math.Abs(estimate - left);
        int toUp = Math.Abs(estimate - up);
        int toUpLeft = Math.Abs(estimate - upLeft);
        if (toLeft <= toUp && toLeft <= toUpLeft)
            return left;
        return toUp <= toUpLeft ? up : upLeft;
    }

    private static void WriteChunk(Stream file, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        // The checksum covers type and data but not the length, so those two are joined in one
        // buffer.
        byte[] typed = new byte[4 + data.Length];
        type.CopyTo(typed);
        data.CopyTo(typed.AsSpan(4));
        file.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Compute(typed));
        file.Write(word);
    }
}
