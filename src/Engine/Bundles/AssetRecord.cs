using System.Numerics;
using RectangleF = System.Drawing.RectangleF;

namespace Brambleway.Engine.Bundles;

/// <summary>
/// One asset listed in a bundle's index: its name, kind and the archive entry holding its data. A sprite
/// has no entry of its own: it names a texture of the same bundle and, for an atlas cell, its area.
/// </summary>
internal sealed record AssetRecord(string Name, AssetKind Kind, string? Entry, string? Texture, RectangleF? Rect, Vector2 Pivot);
