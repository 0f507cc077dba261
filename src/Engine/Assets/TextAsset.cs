using System.Text;

namespace Brambleway.Engine.Assets;

/// <summary>A text or binary file from a bundle: its bytes, and its text read as UTF-8.</summary>
public sealed class TextAsset : Asset
{
    private string? m_Text;

    internal TextAsset(string name, ReadOnlyMemory<byte> bytes)
        : base(name)
    {
        Bytes = bytes;
    }

    /// <summary>The file's bytes; empty once unloaded.</summary>
    public ReadOnlyMemory<byte> Bytes { get; private set; }

    /// <summary>The bytes as UTF-8 text without a byte-order mark; decoded on first read.</summary>
    public string Text => m_Text ??= Decode(Bytes.Span);

    private static string Decode(ReadOnlySpan<byte> bytes)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        return Encoding.UTF8.GetString(bytes.StartsWith(bom) ? bytes[3..] : bytes);
    }

    private protected override void ReleaseData()
    {
        Bytes = ReadOnlyMemory<byte>.Empty;
        m_Text = string.Empty;
    }
}
