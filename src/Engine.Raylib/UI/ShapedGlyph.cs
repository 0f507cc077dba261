namespace Brambleway.Engine.Raylib.UI;

/// <summary>
/// One glyph of a shaped run, in ems: its index in its face (0 when no face had it), the text index of
/// the cluster it belongs to, how far it moves the pen and how far it is shifted from the pen (y down).
/// </summary>
internal readonly record struct ShapedGlyph(uint Glyph, int Cluster, float Advance, float OffsetX, float OffsetY);
