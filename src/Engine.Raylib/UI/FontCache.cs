using Brambleway.Engine.Logging;
using EngineFont = Brambleway.Engine.Assets.Font;

namespace Brambleway.Engine.Raylib.UI;

/// <summary>
/// Glyph atlases by font and pixel size. Sizes are rounded up to a few steps, so a text drawn at any
/// scale shares its atlas with texts of similar size and is drawn slightly scaled down. Texts without a
/// font use the game's default font file, shipped beside the program. Main thread only.
/// </summary>
internal sealed class FontCache : IDisposable
{
    /// <summary>The default font, relative to the program's folder: a CJK font covering Latin, Cyrillic, Chinese and Japanese.</summary>
    public const string DefaultFontFile = "fonts/WenQuanYiMicroHei.ttf";

    private static readonly int[] s_Sizes = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96];
    private static readonly object s_DefaultKey = new();

    private readonly Dictionary<(object Font, int Size), GlyphAtlas> m_Atlases = new();
    private readonly List<(object Font, int Size)> m_Dropped = new();
    private ReadOnlyMemory<byte>? m_DefaultFont;

    /// <summary>The atlas for drawing <paramref name="font"/> (null: the default font) at <paramref name="pixelSize"/>.</summary>
    public GlyphAtlas Get(EngineFont? font, float pixelSize)
    {
        int size = SizeStep(pixelSize);
        object key = font ?? s_DefaultKey;
        if (!m_Atlases.TryGetValue((key, size), out GlyphAtlas? atlas))
        {
            atlas = new GlyphAtlas(font is null ? DefaultFont() : font.Data, size);
            m_Atlases.Add((key, size), atlas);
        }
        return atlas;
    }

    public static int SizeStep(float pixelSize)
    {
        foreach (int size in s_Sizes)
        {
            if (pixelSize <= size)
                return size;
        }
        return s_Sizes[^1];
    }

    public void Flush()
    {
        foreach (GlyphAtlas atlas in m_Atlases.Values)
            atlas.Flush();
    }

    /// <summary>Lets go of the atlases of fonts whose bundle was unloaded.</summary>
    public void DropUnloaded()
    {
        foreach ((object font, int size) key in m_Atlases.Keys)
        {
            if (key.font is EngineFont asset && asset.IsUnloaded)
                m_Dropped.Add(key);
        }
        foreach ((object, int) key in m_Dropped)
        {
            m_Atlases[key].Dispose();
            m_Atlases.Remove(key);
        }
        m_Dropped.Clear();
    }

    public void Dispose()
    {
        foreach (GlyphAtlas atlas in m_Atlases.Values)
            atlas.Dispose();
        m_Atlases.Clear();
    }

    private ReadOnlyMemory<byte> DefaultFont()
    {
        if (m_DefaultFont is { } loaded)
            return loaded;
        string path = Path.Combine(AppContext.BaseDirectory, DefaultFontFile);
        try
        {
            m_DefaultFont = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the default font {path} could not be read ({ex.Message}); texts are drawn in the built-in ASCII font");
            m_DefaultFont = ReadOnlyMemory<byte>.Empty;
        }
        return m_DefaultFont.Value;
    }
}
