using Brambleway.Engine.Logging;
using EngineFont = Brambleway.Engine.Assets.Font;

namespace Brambleway.Engine.Raylib.UI;

/// <summary>
/// The faces, font chains and glyph atlases of the text renderer. Texts without a font use the game's
/// default font file; every chain then falls back to the faces for Arabic and Thai. All of them are
/// shipped beside the program, so the launcher has them before any bundle is loaded. Atlas sizes are
/// rounded up to a few steps, so a text drawn at any scale shares its atlas with texts of similar size
/// and is drawn slightly scaled down. A font that cannot be used is reported once and left out of the
/// chain. Main thread only.
/// </summary>
internal sealed class FontCache : IDisposable
{
    /// <summary>The default font, relative to the program's folder: a CJK font covering Latin, Cyrillic, Chinese and Japanese.</summary>
    public const string DefaultFontFile = "fonts/WenQuanYiMicroHei.ttf";

    /// <summary>The fallback faces after every text's own font, in order.</summary>
    public static readonly string[] FallbackFontFiles = ["fonts/NotoSansArabic-Regular.ttf", "fonts/NotoSansThai-Regular.ttf"];

    private static readonly int[] s_Sizes = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96];
    private static readonly object s_DefaultKey = new();

    private readonly Dictionary<object, FontChain> m_Chains = new();
    private readonly Dictionary<EngineFont, FontFace?> m_AssetFaces = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(FontFace Face, int Size), GlyphAtlas> m_Atlases = new();
    private readonly List<EngineFont> m_Dropped = new();
    private readonly GlyphOutline m_Outline = new();
    private readonly GlyphRasterizer m_Rasterizer = new();
    private List<FontFace>? m_FileFaces;

    public TextShaper Shaper { get; } = new();

    public MissingGlyphLog Missing { get; } = new();

    /// <summary>The chain for texts in <paramref name="font"/> (null: the default font).</summary>
    public FontChain ChainFor(EngineFont? font)
    {
        object key = font ?? s_DefaultKey;
        if (m_Chains.TryGetValue(key, out FontChain? chain))
            return chain;
        List<FontFace> fileFaces = FileFaces();
        var faces = new List<FontFace>();
        if (font is not null && AssetFace(font) is { } own)
            faces.Add(own);
        faces.AddRange(fileFaces);
        chain = new FontChain(font?.Name ?? Path.GetFileName(DefaultFontFile), faces);
        m_Chains.Add(key, chain);
        return chain;
    }

    /// <summary>The atlas of <paramref name="face"/> for drawing at <paramref name="pixelSize"/>.</summary>
    public GlyphAtlas Atlas(FontFace face, float pixelSize)
    {
        int size = SizeStep(pixelSize);
        if (!m_Atlases.TryGetValue((face, size), out GlyphAtlas? atlas))
        {
            atlas = new GlyphAtlas(face, size, m_Outline, m_Rasterizer);
            m_Atlases.Add((face, size), atlas);
        }
        return atlas;
    }

    public IEnumerable<GlyphAtlas> Atlases => m_Atlases.Values;

    public static int SizeStep(float pixelSize)
    {
        foreach (int size in s_Sizes)
        {
            if (pixelSize <= size)
                return size;
        }
        return s_Sizes[^1];
    }

    /// <summary>Rasterises every glyph asked for since the last time: each atlas at most once a frame.</summary>
    public void Flush()
    {
        foreach (GlyphAtlas atlas in m_Atlases.Values)
            atlas.Flush();
    }

    /// <summary>Lets go of the faces, chains and atlases of fonts whose bundle was unloaded.</summary>
    public void DropUnloaded()
    {
        foreach (EngineFont font in m_AssetFaces.Keys)
        {
            if (font.IsUnloaded)
                m_Dropped.Add(font);
        }
        foreach (EngineFont font in m_Dropped)
        {
            if (m_AssetFaces[font] is { } face)
            {
                foreach (int size in s_Sizes)
                {
                    if (m_Atlases.Remove((face, size), out GlyphAtlas? atlas))
                        atlas.Dispose();
                }
                face.Dispose();
            }
            m_AssetFaces.Remove(font);
            m_Chains.Remove(font);
        }
        m_Dropped.Clear();
    }

    public void Dispose()
    {
        foreach (GlyphAtlas atlas in m_Atlases.Values)
            atlas.Dispose();
        m_Atlases.Clear();
        foreach (FontFace? face in m_AssetFaces.Values)
            face?.Dispose();
        m_AssetFaces.Clear();
        foreach (FontFace face in m_FileFaces ?? [])
            face.Dispose();
        m_FileFaces = null;
        m_Chains.Clear();
        Shaper.Dispose();
    }

    private FontFace? AssetFace(EngineFont font)
    {
        if (!m_AssetFaces.TryGetValue(font, out FontFace? face))
        {
            face = Open(font.Name, () => font.Data.ToArray());
            m_AssetFaces.Add(font, face);
        }
        return face;
    }

    /// <summary>The default font and the fallback faces, read once from beside the program.</summary>
    private List<FontFace> FileFaces()
    {
        if (m_FileFaces is not null)
            return m_FileFaces;
        m_FileFaces = new List<FontFace>();
        foreach (string file in (string[])[DefaultFontFile, .. FallbackFontFiles])
        {
            string path = Path.Combine(AppContext.BaseDirectory, file);
            if (Open(Path.GetFileName(file), () => File.ReadAllBytes(path)) is { } face)
                m_FileFaces.Add(face);
        }
        return m_FileFaces;
    }

    private static FontFace? Open(string name, Func<byte[]> read)
    {
        try
        {
            return FontFace.Load(name, read());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"font \"{name}\" cannot be used ({ex.Message}); its texts are drawn from the other fonts of their chain");
            return null;
        }
    }
}
