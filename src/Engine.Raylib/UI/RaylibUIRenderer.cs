using System.Numerics;
using System.Runtime.CompilerServices;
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
/// drawn before it in the frame. A text is shaped when its value or font changes and laid out again when
/// its size, rectangle or alignment changes; the glyphs its layout needs are added to their atlases, all
/// of them once, before anything is drawn. Main thread only, between BeginDrawing and EndDrawing.
/// </summary>
internal sealed class RaylibUIRenderer : IDisposable
{
    private readonly UIFrame m_Frame = new();
    private readonly FontCache m_Fonts = new();
    private readonly TextureCache m_Textures = new();
    private readonly ConditionalWeakTable<Text, TextState> m_Texts = new();
    private readonly List<TextLine> m_Lines = new();

    /// <summary>Characters of drawn texts that no font of their chain had, each (font, character) once.</summary>
    public int MissingGlyphCount => m_Fonts.Missing.Count;

    /// <summary>The glyph atlases made so far; each is rebuilt at most once a frame.</summary>
    public IEnumerable<GlyphAtlas> Atlases => m_Fonts.Atlases;

    public void Draw(World world)
    {
        m_Frame.Build(world, Engine.Rendering.Screen.Width, Engine.Rendering.Screen.Height);
        m_Textures.DropUnloaded();
        m_Fonts.DropUnloaded();
        foreach (UIDrawItem item in m_Frame.Items)
        {
            if (item.Graphic is Text text)
                Prepare(text, item);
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

    /// <summary>Shapes and lays out what changed since the last frame and asks for the glyphs of a new layout.</summary>
    private void Prepare(Text text, UIDrawItem item)
    {
        TextState state = m_Texts.GetOrCreateValue(text);
        float pixelSize = text.FontSize * item.Scale;
        state.Visible = pixelSize >= 1f && text.Value.Length > 0 && text.Font is not { IsUnloaded: true };
        if (!state.Visible)
            return;
        FontChain chain = m_Fonts.ChainFor(text.Font);
        if (!ReferenceEquals(state.Value, text.Value) || state.Chain != chain)
        {
            state.Shaped = m_Fonts.Shaper.Shape(text.Value, chain, m_Fonts.Missing);
            state.Value = text.Value;
            state.Chain = chain;
            state.Layout = default;
        }
        var layout = new LayoutKey(pixelSize, item.Rect.Width, item.Rect.Height, text.Wrapping, text.Alignment);
        if (state.Layout == layout)
            return;
        ShapedText shaped = state.Shaped!;
        TextLayout.Break(shaped.Text, shaped.Advances, shaped.ClusterStarts, item.Rect.Width / pixelSize, text.Wrapping, m_Lines);
        TextArrangement.Arrange(shaped, m_Lines, chain.Primary, pixelSize, item.Rect.Width, item.Rect.Height, text.Alignment, state.Glyphs);
        state.Layout = layout;
        foreach (PlacedGlyph glyph in state.Glyphs)
        {
            if (!glyph.IsMissing)
                m_Fonts.Atlas(glyph.Face!, pixelSize).Request(glyph.Glyph);
        }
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
        if (!m_Texts.TryGetValue(text, out TextState? state) || !state.Visible)
            return;
        float pixelSize = state.Layout.PixelSize;
        Color tint = ColorConversion.ToRaylib(item.Color);
        float left = MathF.Round(item.Rect.X), top = MathF.Round(item.Rect.Y);
        FontFace? face = null;
        GlyphAtlas? atlas = null;
        float scale = 1f;
        foreach (PlacedGlyph glyph in state.Glyphs)
        {
            float x = left + glyph.X, y = top + glyph.Y;
            if (glyph.IsMissing)
            {
                DrawMissing(x, y, glyph.Advance, pixelSize, tint);
                continue;
            }
            if (glyph.Face != face)
            {
                face = glyph.Face;
                atlas = m_Fonts.Atlas(face!, pixelSize);
                scale = pixelSize / atlas.Size;
            }
            if (!atlas!.TryGet(glyph.Glyph, out AtlasGlyph placed) || placed.IsBlank)
                continue;
            var dest = new Rectangle(MathF.Round(x) + placed.Left * scale, MathF.Round(y) + placed.Top * scale, placed.Source.Width * scale, placed.Source.Height * scale);
            DrawTexturePro(atlas.Page(placed.Page), placed.Source, dest, Vector2.Zero, 0f, tint);
        }
    }

    /// <summary>A box where a glyph no font has would stand, so a missing character is seen, not skipped.</summary>
    private static void DrawMissing(float x, float baseline, float advance, float pixelSize, Color tint)
    {
        float height = pixelSize * 0.7f;
        var box = new Rectangle(x + advance * 0.1f, baseline - height, advance * 0.8f, height);
        DrawRectangleLinesEx(box, MathF.Max(1f, pixelSize / 16f), tint);
    }

    private readonly record struct LayoutKey(float PixelSize, float Width, float Height, bool Wrap, TextAnchor Alignment);

    private sealed class TextState
    {
        public string? Value { get; set; }

        public FontChain? Chain { get; set; }

        public ShapedText? Shaped { get; set; }

        public LayoutKey Layout { get; set; }

        public bool Visible { get; set; }

        public List<PlacedGlyph> Glyphs { get; } = new();
    }
}
