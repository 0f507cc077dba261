using Raylib_cs;

namespace Brambleway.Engine.Raylib.UI;

/// <summary>A rasterised glyph: its page, its area there, and where its top-left corner lies from the pen, in pixels at the atlas size.</summary>
internal readonly record struct AtlasGlyph(int Page, Rectangle Source, float Left, float Top)
{
    public bool IsBlank => Source.Width == 0;
}
