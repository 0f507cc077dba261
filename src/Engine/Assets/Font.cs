namespace Brambleway.Engine.Assets;

/// <summary>A TrueType or OpenType font file, kept as bytes for the text renderer.</summary>
public sealed class Font : Asset
{
    internal Font(string name, ReadOnlyMemory<byte> data)
        : base(name)
    {
        Data = data;
    }

    /// <summary>The font file's bytes; empty once unloaded.</summary>
    public ReadOnlyMemory<byte> Data { get; private set; }

    private protected override void ReleaseData() => Data = ReadOnlyMemory<byte>.Empty;
}
