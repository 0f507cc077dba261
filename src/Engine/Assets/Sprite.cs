using System.Numerics;
using RectangleF = System.Drawing.RectangleF;

namespace Brambleway.Engine.Assets;

/// <summary>A rectangle of a texture (all of it, or one cell of an atlas) drawn as an image.</summary>
public sealed class Sprite : Asset
{
    internal Sprite(string name, Texture2D texture, RectangleF rect, Vector2 pivot)
        : base(name)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
    }

    public Texture2D Texture { get; }

    /// <summary>The sprite's area of the texture, in pixels from the texture's top-left corner.</summary>
    public RectangleF Rect { get; }

    /// <summary>The sprite's centre point as a fraction of its size; (0.5, 0.5) is the middle.</summary>
    public Vector2 Pivot { get; }
}
