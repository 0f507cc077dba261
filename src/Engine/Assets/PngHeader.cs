/*
 * Walks a PNG's chunks from the signature to IEND and returns the size found in the first one. The
 * walk needs IHDR first and at least one IDAT before the end; a chunk running past the buffer
 * throws. Checksums are stepped over, and bytes after IEND are not looked at.
 */
using System.Buffers.Binary;

namespace Brambleway.Engine.Assets;

/// <summary>Reads the size of a PNG image and checks that its chunk chain is whole, without decoding pixels.</summary>
internal static class PngHeader
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <exception cref="InvalidDataException">the bytes are not a whole PNG file</exception>
    public static (int Width, int Height) Read(ReadOnlySpan<byte> png)
    {
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature))
            throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0;
        bool sawData = false;
        int position = Signature.Length;
        for (int index = 0; ; index++)
        {
            // Twelve bytes are the least a chunk takes: length, type and checksum, 4 each. This
            // also keeps the subtraction below from going negative.
            if (png.Length - position < 12)
                throw new InvalidDataException("PNG file is truncated");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png[position..]);
            ReadOnlySpan<byte> type = png.Slice(position + 4, 4);
            // Compared unsigned, so a length above int.MaxValue is rejected before the cast to
            // int.
            if (length > (uint)(png.Length - position - 12))
                throw new InvalidDataException("PNG file is truncated");
            ReadOnlySpan<byte> data = png.Slice(position + 8, (int)length);
            if (index == 0)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13)
                    throw new InvalidDataException("PNG file does not start with its header chunk");
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Sizes are read as signed, so one with the top bit set turns negative and fails
                // here.
                if (width <= 0 || height <= 0)
                    throw new InvalidDataException($"PNG size {width}x{height} is invalid");
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                sawData = true;
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                if (!sawData)
                    throw new InvalidDataException("PNG file has no image data");
                return (width, height);
            }
            position += 12 + (int)length;
        }
    }
}
