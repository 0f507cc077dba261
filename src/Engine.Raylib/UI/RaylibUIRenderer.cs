using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Brambleway.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;
using Image = Brambleway.Engine.UI.Image;
using Rectangle = Raylib_cs.Rectangle;
using RectangleF = System.Drawing.RectangleF;
using Text = Brambleway.Engine.UI.Text;
using Texture2D = Raylib_cs.Texture2D;

namespace Brambleway.Engine.Raylib.UI;

/// <summary>
/// Draws the UI of a world into the window, in the order <see cref="UIFrame"/> gives, over whatever was
/// drawn before it in the frame. The glyphs that texts need are collected when a text changes and
/// added to their atlas before anything is drawn. Main thread only, between BeginDrawing and EndDrawing.
/// </summary>
internal sealed unsafe class RaylibUIRenderer : IDisposable
{
    /// <summary>Line height as a multiple of the font's pixel size.</summary>
    private const float LineSpacing = 1.2f;

    private readonly UIFrame m_Frame = new();
    private readonly FontCache m_Fonts = new();
    private readonly TextureCache m_Textures = new();
    private readonly ConditionalWeakTable<Text, Covered> m_Covered = new();
    private readonly List<TextLine> m_Lines = new();
    private readonly Func<int, float> m_Advance;
    private int[] m_Codepoints = new int[256];
    private GlyphAtlas? m_AdvanceAtlas;
    private float m_AdvanceScale;

    public RaylibUIRenderer()
    {
        m_Advance = codepoint => m_AdvanceAtlas!.Advance(codepoint) * m_AdvanceScale;
    }

    public void Draw(World world)
    {
        m_Frame.Build(world, Engine.Rendering.Screen.Width, Engine.Rendering.Screen.Height);
        m_Textures.DropUnloaded();
        m_Fonts.DropUnloaded();
        foreach (UIDrawItem item in m_Frame.Items)
        {
            if (item.Graphic is Text text)
                CollectGlyphs(text, item);
        }
        m_Fonts.Flush();
        foreach (UIDrawItem item in m_Frame.Items)
        {
            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(image, item);
                    break;
                case Text text:
                    DrawText(text, item);
                    break;
            }
        }
    }

    public void Dispose()
    {
        m_Fonts.Dispose();
        m_Textures.Dispose();
    }

    private GlyphAtlas? AtlasFor(Text text, UIDrawItem item)
    {
        float pixelSize = text.FontSize * item.Scale;
        if (pixelSize < 1f || text.Value.Length == 0 || (text.Font is { } font && font.IsUnloaded))
            return null;
        return m_Fonts.Get(text.Font, pixelSize);
    }

    private void CollectGlyphs(Text text, UIDrawItem item)
    {
        if (AtlasFor(text, item) is not { } atlas)
            return;
        Covered covered = m_Covered.GetOrCreateValue(text);
        if (ReferenceEquals(covered.Text, text.Value) && covered.Atlas == atlas)
            return;
        atlas.Request(Decode(text.Value));
        covered.Text = text.Value;
        covered.Atlas = atlas;
    }

    private void DrawImage(Image image, UIDrawItem item)
    {
        RectangleF r = item.Rect;
        if (r.Width <= 0f || r.Height <= 0f)
            return;
        var dest = new Rectangle(r.X, r.Y, r.Width, r.Height);
        Color tint = ColorConversion.ToRaylib(item.Color);
        if (image.Sprite is { } sprite)
        {
            if (sprite.IsUnloaded || !m_Textures.TryGet(sprite.Texture, out Texture2D gpu))
                return;
            var source = new Rectangle(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height);
            DrawTexturePro(gpu, source, dest, Vector2.Zero, 0f, tint);
        }
        else if (image.Texture is { } texture)
        {
            if (!m_Textures.TryGet(texture, out Texture2D gpu))
                return;
            DrawTexturePro(gpu, new Rectangle(0, 0, gpu.Width, gpu.Height), dest, Vector2.Zero, 0f, tint);
        }
        else
        {
            DrawRectangleRec(dest, tint);
        }
    }

    private void DrawText(Text text, UIDrawItem item)
    {
        if (AtlasFor(text, item) is not { } atlas)
            return;
        float pixelSize = text.FontSize * item.Scale;
        ReadOnlySpan<int> codepoints = Decode(text.Value);
        m_AdvanceAtlas = atlas;
        m_AdvanceScale = pixelSize / atlas.Size;
        RectangleF r = item.Rect;
        TextLayout.Break(codepoints, r.Width, text.Wrapping, m_Advance, m_Lines);
        float lineHeight = pixelSize * LineSpacing;
        float blockHeight = m_Lines.Count * lineHeight;
        int column = (int)text.Alignment % 3;
        int row = (int)text.Alignment / 3;
        float y = row switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - blockHeight) / 2f,
            _ => r.Bottom - blockHeight,
        };
        Color tint = ColorConversion.ToRaylib(item.Color);
        fixed (int* points = codepoints)
        {
            foreach (TextLine line in m_Lines)
            {
                float x = column switch
                {
                    0 => r.X,
                    1 => r.X + (r.Width - line.Width) / 2f,
                    _ => r.Right - line.Width,
                };
                var position = new Vector2(MathF.Round(x), MathF.Round(y + (lineHeight - pixelSize) / 2f));
                DrawTextCodepoints(atlas.Font, points + line.Start, line.Length, position, pixelSize, 0f, tint);
                y += lineHeight;
            }
        }
    }

    /// <summary>The text's codepoints, in a buffer reused until the next call.</summary>
    private ReadOnlySpan<int> Decode(string text)
    {
        if (m_Codepoints.Length < text.Length)
            m_Codepoints = new int[Math.Max(text.Length, m_Codepoints.Length * 2)];
        int count = 0;
        foreach (Rune rune in text.EnumerateRunes())
            m_Codepoints[count++] = rune.Value;
        return m_Codepoints.AsSpan(0, count);
    }

    private sealed class Covered
    {
        public string? Text { get; set; }

        public GlyphAtlas? Atlas { get; set; }
    }
}
