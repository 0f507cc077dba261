using System.Buffers.Binary;

namespace Brambleway.Engine.Assets;

/// <summary>Recognises TrueType and OpenType files by their first four bytes, and refuses font collections.</summary>
internal static class FontHeader
{
    /// <exception cref="InvalidDataException">the bytes are not a font file</exception>
    public static void Check(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12)
            throw new InvalidDataException("font file is truncated");
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(font);
        // A collection holds several faces; the text renderer would have to guess which one was meant.
        if (tag == 0x74746366 /* ttcf */)
            throw new InvalidDataException("a font collection (.ttc) is not a font; give one of its faces as a .ttf or .otf file");
        bool known = tag is 0x00010000 or 0x74727565 /* true */ or 0x4F54544F /* OTTO */;
        if (!known)
            throw new InvalidDataException("not a TrueType or OpenType font");
    }
}
