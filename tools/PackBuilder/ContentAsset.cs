using System.Numerics;
using Brambleway.Engine.Bundles;
using RectangleF = System.Drawing.RectangleF;

namespace Brambleway.PackBuilder;

/// <summary>One file of the content folder as the manifest places it in a bundle.</summary>
internal sealed record ContentAsset(string Path, string Name, AssetKind Kind, bool Sprite, IReadOnlyList<SpriteCell> Cells)
{
    /// <summary>The asset names a reference to this file may use: its own name and its atlas cells.</summary>
    public IEnumerable<string> Names => Cells.Select(static c => c.Name).Prepend(Name);
}

/// <summary>A named area of an atlas texture.</summary>
internal sealed record SpriteCell(string Name, RectangleF Rect, Vector2 Pivot);
