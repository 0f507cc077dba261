/*
 * Builds tiny media files and sample bundles in code, so that the tests need no files on disk.
 * Each builder writes just the headers and fields of its format into a byte array, with blank or
 * silent content. The tests feed these arrays to an AssetBundleBuilder and pass the builder to
 * Load, which insists on a usable bundle.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Brambleway.Engine.Bundles;

namespace Brambleway.Engine.Tests.Bundles;

/// <summary>Small, valid files of each kind a bundle holds.</summary>
internal static class Samples
{
    /// <summary>
    /// Makes an 8-bit RGBA image whose pixels are all zero, that is, transparent black.
    /// </summary>
    public static byte[] Png(int width, int height)
    {
        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay zero, which PNG reads as its standard compression and filter
        // methods and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        Chunk(output, "IHDR", header);
        using var pixels = new MemoryStream();
        // The compressor must be disposed before pixels is read, or the final block and checksum
        // would be missing from the image data.
        using (var z = new ZLibStream(pixels, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                // PNG puts a filter type byte before each row; 0 means the row is unfiltered.
                z.WriteByte(0);
                z.Write(new byte[width * 4]);
            }
        }
        Chunk(output, "IDAT", pixels.ToArray());
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>
    /// Makes silent 16-bit PCM audio behind a 44-byte header. For 2 channels and 100 frames,
    /// blockAlign is 4, dataSize is 400 and the file is 444 bytes long.
    /// </summary>
    public static byte[] Wav(int channels, int frequency, int frames)
    {
        int blockAlign = channels * 2;
        int dataSize = frames * blockAlign;
        var wav = new byte[44 + dataSize];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(wav, 0);
        // The RIFF size leaves out the first 8 bytes of the file: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), 36 + dataSize);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(wav, 8);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        // Format code 1 is uncompressed PCM.
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), frequency);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), frequency * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(32), (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(wav, 36);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), dataSize);
        return wav;
    }

    /// <summary>An Ogg stream with a Vorbis identification page and a last page at <paramref name="samples"/>.</summary>
    public static byte[] Ogg(int channels, int frequency, long samples)
    {
        var id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), frequency);
        using var output = new MemoryStream();
        OggPage(output, 0, id);
        // The position on the last page tells a reader how many samples the stream holds, so this
        // packet can be ten blank bytes.
        OggPage(output, samples, new byte[10]);
        return output.ToArray();
    }

    /// <summary>
    /// A bare TrueType header: the first four bytes are version 1.0, and there are no glyphs behind
    /// it.
    /// </summary>
    public static byte[] Font() => [0x00, 0x01, 0x00, 0x00, 0, 4, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Throws instead of returning null, so a sample that does not load stops the test during
    /// setup.
    /// </summary>
    public static AssetBundle Load(AssetBundleBuilder builder) =>
        AssetBundle.LoadFromMemory(builder.Build()) ?? throw new InvalidOperationException("sample bundle did not load");

    private static void Chunk(Stream output, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        output.Write(number);
        // A PNG chunk's checksum covers its type and data but not its length, so those two are
        // joined first.
        byte[] typeAndData = [.. Encoding.ASCII.GetBytes(type), .. data];
        output.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32.Compute(typeAndData));
        output.Write(number);
    }

    /// <summary>
    /// Writes the 27-byte page header plus a one-byte segment table that holds the packet's length.
    /// One segment can end a packet of up to 254 bytes; the packets here have 30 and 10.
    /// </summary>
    private static void OggPage(Stream output, long granule, byte[] packet)
    {
        var header = new byte[28];
        Encoding.ASCII.GetBytes("OggS").CopyTo(header, 0);
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), granule);
        // Both pages carry the same serial number, which marks them as one logical stream.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(14), 0x5EED);
        header[26] = 1;
        header[27] = (byte)packet.Length;
        output.Write(header);
        output.Write(packet);
    }
}
