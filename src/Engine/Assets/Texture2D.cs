namespace Brambleway.Engine.Assets;

/// <summary>
/// An image from a PNG file. The encoded bytes are kept as they are; the drawing back end decodes them
/// when it first needs the pixels. The size is read from the PNG header when the texture is loaded.
/// </summary>
public sealed class Texture2D : Asset
{
    internal Texture2D(string name, int width, int height, ReadOnlyMemory<byte> encodedData)
        : base(name)
    {
        Width = width;
        Height = height;
        EncodedData = encodedData;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The PNG file's bytes; empty once unloaded.</summary>
    public ReadOnlyMemory<byte> EncodedData { get; private set; }

    private protected override void ReleaseData() => EncodedData = ReadOnlyMemory<byte>.Empty;
}
