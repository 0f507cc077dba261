using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brambleway.Engine.Raylib.UI;

/// <summary>
/// The glyphs of one font file rasterised at one pixel size into one texture. raylib rasterises only
/// the codepoints it is given, so the atlas holds printable ASCII from the start and grows by the
/// codepoints texts ask for: <see cref="Request"/> notes them, <see cref="Flush"/> rebuilds the atlas
/// once for all of them. Main thread only, with the window open.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    private const int FirstPrintable = 32;
    private const int LastAscii = 126;

    private readonly ReadOnlyMemory<byte> m_File;
    private readonly HashSet<int> m_Codepoints = new();
    private readonly HashSet<int> m_Pending = new();
    private Font m_Font;
    private bool m_OwnsFont;

    /// <param name="file">a TrueType or OpenType file; empty uses raylib's built-in ASCII font</param>
    public GlyphAtlas(ReadOnlyMemory<byte> file, int size)
    {
        m_File = file;
        Size = size;
        for (int c = FirstPrintable; c <= LastAscii; c++)
            m_Pending.Add(c);
        m_Font = GetFontDefault();
    }

    /// <summary>The pixel size the glyphs are rasterised at.</summary>
    public int Size { get; }

    public Font Font => m_Font;

    public void Request(ReadOnlySpan<int> codepoints)
    {
        foreach (int c in codepoints)
        {
            if (c >= FirstPrintable && !m_Codepoints.Contains(c))
                m_Pending.Add(c);
        }
    }

    /// <summary>Rasterises the atlas again when codepoints were asked for since the last time.</summary>
    public void Flush()
    {
        if (m_Pending.Count == 0)
            return;
        m_Codepoints.UnionWith(m_Pending);
        m_Pending.Clear();
        if (m_File.IsEmpty)
            return;
        int[] codepoints = new int[m_Codepoints.Count];
        m_Codepoints.CopyTo(codepoints);
        Font font;
        fixed (byte* data = m_File.Span)
        fixed (byte* type = ".ttf"u8)
        fixed (int* points = codepoints)
            font = LoadFontFromMemory((sbyte*)type, data, m_File.Length, Size, points, codepoints.Length);
        if (!IsFontValid(font) || font.Texture.Id == 0)
            return;
        Release();
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        m_Font = font;
        m_OwnsFont = true;
    }

    /// <summary>How far a glyph moves the pen, in pixels at <see cref="Size"/>.</summary>
    public float Advance(int codepoint)
    {
        int index = GetGlyphIndex(m_Font, codepoint);
        GlyphInfo glyph = m_Font.Glyphs[index];
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : m_Font.Recs[index].Width;
        return advance * Size / m_Font.BaseSize;
    }

    public void Dispose() => Release();

    private void Release()
    {
        if (m_OwnsFont)
            UnloadFont(m_Font);
        m_OwnsFont = false;
        m_Font = GetFontDefault();
    }
}
