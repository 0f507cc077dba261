namespace Brambleway.Engine.Raylib.UI;

/// <summary>
/// A glyph where it is drawn, in pixels from the text rectangle's top-left corner: the pen on the
/// baseline, before the glyph's own bearing. <see cref="Face"/> null or <see cref="Glyph"/> 0 is a
/// glyph no font had, drawn as a box <see cref="Advance"/> wide.
/// </summary>
internal readonly record struct PlacedGlyph(FontFace? Face, uint Glyph, int Cluster, float X, float Y, float Advance)
{
    public bool IsMissing => Face is null || Glyph == 0;
}
