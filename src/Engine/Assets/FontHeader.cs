using System.Buffers.Binary;

namespace Brambleway.Engine.Assets;

/// <summary>Recognises TrueType, OpenType and font-collection files by their first four bytes.</summary>
internal static class FontHeader
{
    /// <exception cref="InvalidDataException">the bytes are not a font file</exception>
    public static void Check(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12)
            throw new InvalidDataException("font file is truncated");
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(font);
        bool known = tag is 0x00010000 or 0x74727565 /* true */ or 0x4F54544F /* OTTO */ or 0x74746366 /* ttcf */;
        if (!known)
            throw new InvalidDataException("not a TrueType or OpenType font");
    }
}
