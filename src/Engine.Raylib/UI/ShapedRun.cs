namespace Brambleway.Engine.Raylib.UI;

/// <summary>
/// Characters of one embedding level, script and face, shaped together: the text range
/// [<see cref="Start"/>, <see cref="End"/>) and its glyphs in the shaped text, in visual order
/// (right to left runs come out of the shaper reversed). <see cref="Face"/> is null when no font could be read.
/// </summary>
internal sealed record ShapedRun(int Start, int End, byte Level, FontFace? Face, int GlyphStart, int GlyphCount);
