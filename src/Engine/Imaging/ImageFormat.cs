namespace Brambleway.Engine.Imaging;

/// <summary>The channels an <see cref="Image"/> keeps, 8 bits each.</summary>
public enum ImageFormat
{
    /// <summary>Red, green, blue and alpha.</summary>
    Rgba32,

    /// <summary>Red, green and blue; every pixel is opaque.</summary>
    Rgb24,
}
