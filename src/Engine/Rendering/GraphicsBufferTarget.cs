namespace Brambleway.Engine.Rendering;

/// <summary>How a <see cref="GraphicsBuffer"/> is bound for drawing, which fixes its element size.</summary>
public enum GraphicsBufferTarget
{
    /// <summary>A raw byte-address buffer of 4-byte elements.</summary>
    Raw = 0,

    /// <summary>A constant buffer of 16-byte elements, bound in windows.</summary>
    Constant = 1,
}
