using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brambleway.Engine.Raylib.UI;

/// <summary>
/// The glyphs of one font face rasterised at one pixel size, by glyph index, into texture pages.
/// <see cref="Request"/> notes the glyphs texts need; <see cref="Flush"/>, called once a frame before
/// anything is drawn, rasterises all of them in one go and uploads them. Glyphs are packed in shelves
/// and stay until the atlas is disposed. Main thread only, with the window open.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    private const int Padding = 1;

    private readonly FontFace m_Face;
    private readonly GlyphOutline m_Outline;
    private readonly GlyphRasterizer m_Rasterizer;
    private readonly Dictionary<uint, AtlasGlyph> m_Glyphs = new();
    private readonly HashSet<uint> m_Pending = new();
    private readonly List<Texture2D> m_Pages = new();
    private readonly int m_PageSize;
    private byte[] m_Pixels = [];
    private int m_ShelfX;
    private int m_ShelfY;
    private int m_ShelfHeight;

    public GlyphAtlas(FontFace face, int size, GlyphOutline outline, GlyphRasterizer rasterizer)
    {
        m_Face = face;
        Size = size;
        m_Outline = outline;
        m_Rasterizer = rasterizer;
        m_PageSize = size <= 32 ? 512 : 1024;
    }

    /// <summary>The pixel size the glyphs are rasterised at.</summary>
    public int Size { get; }

    /// <summary>How many times the atlas rasterised and uploaded glyphs (at most once a frame).</summary>
    public int Rebuilds { get; private set; }

    public void Request(uint glyph)
    {
        if (!m_Glyphs.ContainsKey(glyph))
            m_Pending.Add(glyph);
    }

    /// <summary>Rasterises and uploads the glyphs asked for since the last time.</summary>
    public void Flush()
    {
        if (m_Pending.Count == 0)
            return;
        foreach (uint glyph in m_Pending)
            m_Glyphs[glyph] = Rasterize(glyph);
        m_Pending.Clear();
        Rebuilds++;
    }

    /// <summary>Where <paramref name="glyph"/> lies in the pages; false while it has not been flushed.</summary>
    public bool TryGet(uint glyph, out AtlasGlyph placed) => m_Glyphs.TryGetValue(glyph, out placed);

    public Texture2D Page(int index) => m_Pages[index];

    public void Dispose()
    {
        foreach (Texture2D page in m_Pages)
            UnloadTexture(page);
        m_Pages.Clear();
        m_Glyphs.Clear();
    }

    private AtlasGlyph Rasterize(uint glyph)
    {
        m_Outline.Read(m_Face, glyph, Size);
        m_Rasterizer.Rasterize(m_Outline.Edges);
        int width = m_Rasterizer.Width, height = m_Rasterizer.Height;
        if (width == 0 || height == 0 || width + Padding > m_PageSize || height + Padding > m_PageSize)
            return default;
        if (m_Pages.Count == 0)
            AddPage();
        if (m_ShelfX + width + Padding > m_PageSize)
        {
            m_ShelfY += m_ShelfHeight;
            m_ShelfX = 0;
            m_ShelfHeight = 0;
        }
        if (m_ShelfY + height + Padding > m_PageSize)
            AddPage();
        var source = new Rectangle(m_ShelfX + Padding, m_ShelfY + Padding, width, height);
        Upload(m_Pages[^1], source);
        m_ShelfX += width + Padding;
        m_ShelfHeight = Math.Max(m_ShelfHeight, height + Padding);
        return new AtlasGlyph(m_Pages.Count - 1, source, m_Rasterizer.Left, m_Rasterizer.Top);
    }

    private void Upload(Texture2D page, Rectangle area)
    {
        int count = (int)area.Width * (int)area.Height;
        if (m_Pixels.Length < count * 4)
            m_Pixels = new byte[Math.Max(count * 4, m_Pixels.Length * 2)];
        byte[] coverage = m_Rasterizer.Coverage;
        for (int i = 0; i < count; i++)
        {
            m_Pixels[i * 4] = m_Pixels[i * 4 + 1] = m_Pixels[i * 4 + 2] = 255;
            m_Pixels[i * 4 + 3] = coverage[i];
        }
        fixed (byte* pixels = m_Pixels)
            UpdateTextureRec(page, area, pixels);
    }

    private void AddPage()
    {
        Image blank = GenImageColor(m_PageSize, m_PageSize, new Color(255, 255, 255, 0));
        Texture2D page = LoadTextureFromImage(blank);
        UnloadImage(blank);
        SetTextureFilter(page, TextureFilter.Bilinear);
        m_Pages.Add(page);
        m_ShelfX = m_ShelfY = m_ShelfHeight = 0;
    }
}

