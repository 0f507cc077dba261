using System.Buffers.Binary;
using System.Runtime.InteropServices;
using HarfBuzzSharp;
using HbFont = HarfBuzzSharp.Font;

namespace Brambleway.Engine.Raylib.UI;

/// <summary>
/// One face of a TrueType or OpenType file, opened for shaping and for drawing its glyph outlines. Its
/// metrics are in ems. A font collection is refused: it holds several faces and the text renderer would
/// have to guess which one was meant. Main thread only.
/// </summary>
internal sealed class FontFace : IDisposable
{
    private const uint CollectionTag = 0x74746366; // "ttcf"

    private readonly IntPtr m_Data;
    private readonly Blob m_Blob;
    private readonly Face m_Face;

    private FontFace(string name, ReadOnlySpan<byte> file)
    {
        Name = name;
        m_Data = Marshal.AllocHGlobal(file.Length);
        unsafe
        {
            file.CopyTo(new Span<byte>((void*)m_Data, file.Length));
        }
        m_Blob = new Blob(m_Data, file.Length, MemoryMode.ReadOnly);
        m_Face = new Face(m_Blob, 0);
        Font = new HbFont(m_Face);
        UnitsPerEm = m_Face.UnitsPerEm;
        if (Font.TryGetHorizontalFontExtents(out FontExtents extents))
        {
            Ascender = (float)extents.Ascender / UnitsPerEm;
            Descender = (float)-extents.Descender / UnitsPerEm;
        }
        else
        {
            Ascender = 0.8f;
            Descender = 0.2f;
        }
    }

    /// <summary>The font's name in log lines: its asset or file name.</summary>
    public string Name { get; }

    public HbFont Font { get; }

    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline, in ems.</summary>
    public float Ascender { get; }

    /// <summary>Depth below the baseline, in ems (positive).</summary>
    public float Descender { get; }

    /// <exception cref="InvalidDataException">the bytes are a font collection or no usable font</exception>
    public static FontFace Load(string name, ReadOnlySpan<byte> file)
    {
        if (file.Length < 12)
            throw new InvalidDataException($"font \"{name}\" is truncated");
        if (BinaryPrimitives.ReadUInt32BigEndian(file) == CollectionTag)
            throw new InvalidDataException($"font \"{name}\" is a font collection (.ttc); give one of its faces as a .ttf or .otf file");
        var face = new FontFace(name, file);
        if (face.m_Face.GlyphCount == 0 || face.UnitsPerEm <= 0)
        {
            face.Dispose();
            throw new InvalidDataException($"font \"{name}\" holds no glyphs; it is not a TrueType or OpenType font");
        }
        return face;
    }

    public bool HasGlyph(int codepoint) => Font.TryGetNominalGlyph(codepoint, out uint glyph) && glyph != 0;

    public void Dispose()
    {
        Font.Dispose();
        m_Face.Dispose();
        m_Blob.Dispose();
        Marshal.FreeHGlobal(m_Data);
    }

    public override string ToString() => Name;
}
